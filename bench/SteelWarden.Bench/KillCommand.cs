using System.Diagnostics;
using SteelWarden.Game;

namespace SteelWarden.Bench;

/// <summary><c>kill-test [KILLS] [SEED]</c>: a child process saves the game in a loop and is killed (SIGKILL) at a
/// random moment, KILLS times (default 1000); after every kill the save is read as the game's next start reads it,
/// and it must be a whole record: one of the balances the child saved, both modes bought.</summary>
public static class KillCommand
{
    public static int Run(string[] args)
    {
        int kills = args.Length > 1 ? int.Parse(args[1]) : 1000;
        int seed = args.Length > 2 ? int.Parse(args[2]) : 1;
        var random = new System.Random(seed);
        string dir = Directory.CreateTempSubdirectory("steelwarden-kill-").FullName;
        string path = Path.Join(dir, SaveToJson.FileName);
        var engine = new Engine();
        engine.Bind();
        SceneSource.path = path;
        SaveToJson.Save(new Saves { money = 100, darkM = true, impM = true });
        string loop = Path.Combine(AppContext.BaseDirectory, "SteelWarden.SaveLoop.dll");
        var clock = Stopwatch.StartNew();
        int whole = 0, torn = 0, leftovers = 0, first = 0;
        long lastBalance = 100;
        var delays = new List<double>();
        for (int k = 0; k < kills; k++)
        {
            first = (k % 1000) * 1_000_000 / 1000 * 5; // each child's balances are its own: first, first+5, ...
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(loop);
            psi.ArgumentList.Add(path);
            psi.ArgumentList.Add("0");
            psi.ArgumentList.Add(first.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var child = Process.Start(psi)!;
            if (child.StandardOutput.ReadLine() != "ready") throw new InvalidOperationException("the save loop did not start");
            double wait = random.NextDouble() * 40.0;
            delays.Add(wait);
            Thread.Sleep(TimeSpan.FromMilliseconds(wait));
            child.Kill();
            child.WaitForExit();

            var state = GetFromJson.Read(out var r);
            bool ok = state == SaveFileState.Record && r!.darkM && r.impM
                && (r.money == lastBalance || (r.money >= first && r.money < first + 500_000 && (r.money - first) % 5 == 0));
            if (ok) { whole++; lastBalance = r!.money; }
            else
            {
                torn++;
                Console.WriteLine($"  kill {k + 1}: the start after read {state} {(r is null ? "" : $"{r.money} {r.darkM} {r.impM}")}");
            }
            leftovers += FileStore.RemoveStaleTemporaries(path, TimeSpan.Zero);
            if ((k + 1) % 100 == 0) Console.WriteLine($"  {k + 1} kills, {whole} whole, {torn} torn, {clock.Elapsed.TotalSeconds:F0} s");
        }
        Console.WriteLine($"kill-test: {kills} kills at 0 to 40 ms into the save loop, {whole} starts after read a whole record, " +
                          $"{torn} did not; {leftovers} temporary files left by killed saves (removed), {clock.Elapsed.TotalSeconds:F0} s");
        Directory.Delete(dir, recursive: true);
        return torn == 0 ? 0 : 1;
    }
}
