using System.Numerics;
using Engine;

namespace Game.Tests.Support;

/// <summary>Sets fields by the names files use, so a renamed field fails here as it would in a template.</summary>
public static class Fields
{
    public static void Set(object target, string name, object? value) =>
        FieldReader.SerializedFields(target.GetType())[name].SetValue(target, value);
}

/// <summary>Equality of positions and rotations within a tolerance.</summary>
public static class Near
{
    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1f - tolerance, $"expected {expected}, got {actual}");
}
