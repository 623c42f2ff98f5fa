namespace SteelWarden.Game.Tests.State;

/// <summary>Tests that use the game's static holders (and with them the save path) run in this collection:
/// alone, never beside another test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Global game state";
}
