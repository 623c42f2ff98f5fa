global using System.Collections;
global using System.Numerics;
global using SteelWarden.Platform;
global using Random = SteelWarden.Platform.Random;
global using Object = SteelWarden.Platform.Object;
