namespace Engine;

/// <summary>
/// Marks a static method without parameters that a host calls once behind its loading screen, to pay a first use
/// (a serializer's caches, a table built on demand) before play needs it. It must leave no state a test could see.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class WarmUpAttribute : Attribute { }
