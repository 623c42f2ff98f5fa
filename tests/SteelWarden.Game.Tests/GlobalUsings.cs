global using System.Collections;
global using System.Numerics;
global using SteelWarden.Game;
global using SteelWarden.Platform.Ads;
global using SteelWarden.Platform.Animation;
global using SteelWarden.Platform.App;
global using SteelWarden.Platform.Audio;
global using SteelWarden.Platform.Core;
global using SteelWarden.Platform.Input;
global using SteelWarden.Platform.Navigation;
global using SteelWarden.Platform.Physics;
global using SteelWarden.Platform.Rendering;
global using SteelWarden.Platform.UI;
global using SteelWarden.Testing;
global using Object = SteelWarden.Platform.Core.Object;
global using Random = SteelWarden.Platform.Core.Random;

// The game's global holders are static: game tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
