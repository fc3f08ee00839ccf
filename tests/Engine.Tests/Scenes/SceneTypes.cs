/*
 * Declares the component, record and data asset types that the tests name in their JSON. The JSON
 * keys are the field names themselves, so renaming a type or field here breaks the texts in the
 * tests.
 */
using System.Numerics;
using Engine.Tests.Core;
using Engine.Tests.Core.Support;

namespace Engine.Tests.Scenes;

public enum FireMode { Single, Burst }

public sealed class Gun : Probe
{
    [Serialized] public int m_Damage;
    [Serialized] public Transform? m_Muzzle;
    /// <summary>
    /// A private field can carry the attribute as well, and Rate lets other code read it.
    /// </summary>
    [Serialized] private float m_Rate = 1f;

    public float Rate => m_Rate;
}

/// <summary>A plain nested record of serialized fields.</summary>
public sealed class Settings
{
    [Serialized] public string m_Key = "";
    [Serialized] public float[] m_Levels = [];
    [Serialized] public Gun? m_Favourite;
}

/// <summary>Holds one field of every kind that files may set.</summary>
public sealed class Holder : Probe
{
    [Serialized] public GameObject? m_Object;
    [Serialized] public Transform? m_Transform;
    [Serialized] public Gun? m_Gun;
    [Serialized] public Behaviour? m_Behaviour;
    /// <summary>
    /// Elements may be null because a file can list null beside references, as the Kit template
    /// does.
    /// </summary>
    [Serialized] public List<Gun?> m_Guns = new();
    [Serialized] public TestCurrency? m_Currency;
    [Serialized] public Template? m_Template;
    [Serialized] public Settings m_Settings = new();
    [Serialized] public List<Settings> m_Tiers = new();
    [Serialized] public Vector3 m_Offset;
    [Serialized] public Quaternion m_Turn = Quaternion.Identity;
    [Serialized] public Color m_Tint;
    [Serialized] public FireMode m_Mode;
    [Serialized] public string? m_Note;

    /// <summary>Not serialized: a copy starts without it.</summary>
    public int RuntimeCounter;
}

public sealed class TestCurrency : DataAsset
{
    [Serialized] public string m_Id = "";
    [Serialized] public int m_Start;
    /// <summary>
    /// Lets assets form a chain or a cycle, as Iron and Gold do in the template tests.
    /// </summary>
    [Serialized] public TestCurrency? m_Next;
}
