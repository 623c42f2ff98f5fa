/*
 * Compares one parameter's integer value with threshold, which If and IfNot ignore.
 */
namespace SteelWarden.Platform.Animation;

public enum CondMode { If, IfNot, Equals, NotEqual, Greater, Less }

public readonly record struct AnimCondition(string parameter, CondMode mode, int threshold = 0);
