global using System.Collections;
global using System.Numerics;
global using SteelWarden.Platform;
global using Random = SteelWarden.Platform.Random;
global using Object = SteelWarden.Platform.Object;
global using SteelWarden.Game;

// The game's global holders are static: game tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
