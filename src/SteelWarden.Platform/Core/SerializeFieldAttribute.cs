using System;

namespace SteelWarden.Platform.Core;

/// <summary>Marks a private field that a copy made by <see cref="Object.Instantiate{T}(T)"/> carries over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
