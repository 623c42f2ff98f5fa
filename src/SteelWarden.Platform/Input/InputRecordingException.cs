using System;

namespace SteelWarden.Platform.Input;

/// <summary>A recording that can't be played back: not a recording, damaged, or made by another version of the game.
/// The message says which, for the player.</summary>
public sealed class InputRecordingException(string message) : Exception(message);
