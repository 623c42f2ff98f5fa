global using SteelWarden.Testing;
global using Random = SteelWarden.Platform.Core.Random;
