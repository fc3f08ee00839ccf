/*
 * Holds one named value whose type tells which storage counts: a float sits in Value.X, a colour
 * in Value as red, green, blue, alpha, a vector in all of Value, and a texture in Texture.
 */
using System.Numerics;

namespace Engine;

public enum MaterialPropertyType { Float, Color, Vector, Texture }

/// <summary>One named shader parameter of a material.</summary>
public sealed class MaterialProperty
{
    [Serialized] private string m_Name = "";
    [Serialized] private MaterialPropertyType m_Type;
    [Serialized] private Vector4 m_Value;
    [Serialized] private Sprite? m_Texture;

    public MaterialProperty() { }

    /// <summary>
    /// Name and type are fixed from here on, so Material changes a parameter's type by replacing
    /// the whole object.
    /// </summary>
    internal MaterialProperty(string name, MaterialPropertyType type)
    {
        m_Name = name;
        m_Type = type;
    }

    public string Name => m_Name;
    public MaterialPropertyType Type => m_Type;
    public Vector4 Value { get => m_Value; internal set => m_Value = value; }
    public Sprite? Texture { get => m_Texture; internal set => m_Texture = value; }

    internal MaterialProperty Copy() => new(m_Name, m_Type) { m_Value = m_Value, m_Texture = m_Texture };
}
