namespace Jx;

/// <summary>Marks a field the editor shows without letting it be changed; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnly : Attribute;
