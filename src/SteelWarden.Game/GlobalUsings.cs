global using System.Collections;
global using System.Numerics;
global using Debug = SteelWarden.Platform.Core.Debug;
global using Object = SteelWarden.Platform.Core.Object;
global using Random = SteelWarden.Platform.Core.Random;
