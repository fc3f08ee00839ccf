/*
 * Receives the position that TapController reads at each touch-down.
 */
using System.Numerics;

namespace CustomPackages;

public interface ITapController
{
    void OnTap(Vector3 _Pos);
}
