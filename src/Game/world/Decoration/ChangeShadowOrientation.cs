using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Keeps a shadow's orientation fixed in the world under a rotated parent: at creation its world rotation is set
/// to the wanted one, which undoes the rotation of <c>m_ParentTr</c> (and of any other ancestor) once.
/// </summary>
public sealed class ChangeShadowOrientation : Behaviour
{
    [Serialized] private Transform? m_ParentTr;
    /// <summary>Euler angles in degrees, in world space.</summary>
    [Serialized] private Vector3 m_WantedOrientation;

    public Transform? ParentTr => m_ParentTr.OrNull();

    protected override void OnCreate() => Transform.Rotation = MathX.Euler(m_WantedOrientation);
}
