using Engine;

namespace Game.Tests.Widgets;

/// <summary>Sets fields by the names files use, so a renamed field fails here as it would in a template.</summary>
internal static class WidgetFields
{
    public static void Set(object target, string name, object? value) =>
        FieldReader.SerializedFields(target.GetType())[name].SetValue(target, value);
}
