/*
 * Writes a planet's numbered name and turns the label every frame according to where the camera
 * is. The camera found at creation replaces the serialized target; without one, that target stays
 * in use.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A planet's name label on the planet map, kept facing the camera.</summary>
public sealed class MetaPlanetInfos : Behaviour
{
    [Serialized] private Text? m_PlanetNameText;
    [Serialized] private Transform? m_TargetTr;

    public string GetText() => m_PlanetNameText?.Value ?? "";

    protected override void OnCreate()
    {
        var camera = MainCamera.Instance;
        if (camera.IsAlive()) m_TargetTr = camera!.Transform;
    }

    public void SetName(int _Index, string _Text)
    {
        // Index 3 and the text Mars give "3.Mars", with the same digits in every culture.
        if (m_PlanetNameText != null)
            m_PlanetNameText.Value = _Index.ToString(CultureInfo.InvariantCulture) + "." + _Text;
    }

    protected override void OnUpdate()
    {
        if (!m_TargetTr.IsAlive()) return;
        var toTarget = MathX.SafeNormalize(m_TargetTr!.Position - Transform.Position);
        // The cross product with the X axis gives a forward without an X part: a camera straight
        // above (0, 1, 0) yields (0, 0, 1). It is zero when the camera lies exactly along X, and
        // the rotation then stays.
        var forward = Vector3.Cross(toTarget, -Vector3.UnitX);
        if (forward.LengthSquared() > 0f) Transform.Rotation = MathX.LookRotation(forward);
    }
}
