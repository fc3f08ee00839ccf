/*
 * Receives a move as Vector3 values: positions at both ends, offsets between.
 */
using System.Numerics;

namespace CustomPackages;

public interface IPositionController
{
    void OnStartMove(Vector3 _Pos);
    void OnMove(Vector3 _Offset);
    void OnEndMove(Vector3 _Pos);
}
