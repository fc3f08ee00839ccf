/*
 * Receives a move as single floats: positions at both ends, offsets between.
 */
namespace CustomPackages;

public interface ISwipeController
{
    void OnStartMove(float _Pos);
    void OnMove(float _Offset);
    void OnEndMove(float _Pos);
}
