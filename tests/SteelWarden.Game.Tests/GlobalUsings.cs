global using System.Collections;
global using System.Numerics;
global using SteelWarden.Game;
global using SteelWarden.Testing;
global using Object = SteelWarden.Platform.Core.Object;
global using Random = SteelWarden.Platform.Core.Random;

// The game's global holders are static: game tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
