using SteelWarden.Game;
using SteelWarden.Platform.Core;

// SteelWarden.SaveLoop SAVEFILE COUNT [FIRST]
// Saves the game COUNT times (0: until killed) at SAVEFILE through the game's own writer, each a balance that
// goes up by 5 from FIRST, with both modes bought, as the menu and the level do. Prints "ready" once, then
// nothing: a writer that can't save says so in the log (standard error) and goes on.
if (args.Length < 2 || !long.TryParse(args[1], out long count))
{
    Console.Error.WriteLine("usage: SteelWarden.SaveLoop SAVEFILE COUNT [FIRST]");
    return 2;
}
int first = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0;
var engine = new Engine();
engine.Bind();
SceneSource.path = args[0];
Console.Out.WriteLine("ready");
Console.Out.Flush();
for (long i = 0; count == 0 || i < count; i++)
{
    int money = first + (int)(i % 100_000) * 5;
    SaveToJson.Save(new Saves { money = money, darkM = true, impM = true });
}
return 0;
