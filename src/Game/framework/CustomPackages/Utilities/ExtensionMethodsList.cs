using Engine;

namespace CustomPackages;

/// <summary>In-place list operations. A misuse is logged as an error and leaves the list unchanged.</summary>
public static class ExtensionMethodsList
{
    /// <summary>Rotates the list: right for a positive offset ([a, b, c, d] by 1 gives [d, a, b, c]), left for a negative one.</summary>
    public static void Shift<T>(this IList<T>? _List, int _Offset)
    {
        if (_List == null)
        {
            Log.Error("Can't shift, the list is null");
            return;
        }
        int count = _List.Count;
        int magnitude = Math.Abs((long)_Offset) >= count ? -1 : Math.Abs(_Offset);
        if (magnitude < 0)
        {
            Log.Error("Can't shift, the list does not have enough elements");
            return;
        }
        if (magnitude == 0) return;

        int start = _Offset > 0 ? count - _Offset : 0;
        var moved = new T[magnitude];
        for (int i = 0; i < magnitude; i++) moved[i] = _List[start + i];
        for (int i = 0; i < magnitude; i++) _List.RemoveAt(start);
        int insertAt = _Offset > 0 ? 0 : _List.Count;
        for (int i = 0; i < magnitude; i++) _List.Insert(insertAt + i, moved[i]);
    }

    /// <summary>
    /// Swaps each index in turn with one drawn over the whole list. Not Fisher-Yates, so not every order is
    /// equally likely; kept because the game's bonus choices were tuned on it.
    /// </summary>
    public static void Shuffle<T>(this IList<T>? _List, RandomSource? _Random = null)
    {
        if (_List == null)
        {
            Log.Error("Can't shuffle, the list is null");
            return;
        }
        if (_List.Count == 0) return;
        var random = _Random ?? World.Current.Random;
        for (int i = 0; i < _List.Count; i++)
            _List.Swap(i, random.Range(0, _List.Count));
    }

    public static void Swap<T>(this IList<T>? _List, int _FirstIndex, int _SecondIndex)
    {
        if (_List == null)
        {
            Log.Error("Can't swap indexes, the list is null");
            return;
        }
        if (_FirstIndex < 0 || _SecondIndex < 0 || _FirstIndex >= _List.Count || _SecondIndex >= _List.Count)
        {
            Log.Error("Can't swap indexes, the list is out of range : " + Math.Max(_FirstIndex, _SecondIndex) + " > " + _List.Count);
            return;
        }
        (_List[_FirstIndex], _List[_SecondIndex]) = (_List[_SecondIndex], _List[_FirstIndex]);
    }

    /// <summary>
    /// Exchanges the inclusive ranges [base first, base second] and [dest first, dest second], which may differ in
    /// length. The base range must come wholly before the destination range: first ≤ second within each, and
    /// base second &lt; dest first.
    /// </summary>
    public static void SwapRange<T>(this IList<T>? _List, int _BaseFirstIndex, int _BaseSecondIndex, int _DestFirstIndex, int _DestSecondIndex)
    {
        if (_List == null)
        {
            Log.Error("Can't swap index range, the list is null");
            return;
        }
        int largest = Math.Max(Math.Max(_BaseFirstIndex, _BaseSecondIndex), Math.Max(_DestFirstIndex, _DestSecondIndex));
        int smallest = Math.Min(Math.Min(_BaseFirstIndex, _BaseSecondIndex), Math.Min(_DestFirstIndex, _DestSecondIndex));
        if (largest >= _List.Count || smallest < 0)
        {
            Log.Error("Can't swap index range, the list is out of range : " + largest + " > " + _List.Count);
            return;
        }
        if (_BaseFirstIndex > _BaseSecondIndex || _DestFirstIndex > _DestSecondIndex || _BaseSecondIndex >= _DestFirstIndex)
        {
            Log.Error("Can't swap index range, baseFirstIndex < baseSecondIndex OR destFirstIndex < destSecondIndex");
            return;
        }

        var copy = new List<T>(_List);
        int write = _BaseFirstIndex;
        for (int i = _DestFirstIndex; i <= _DestSecondIndex; i++) _List[write++] = copy[i];
        for (int i = _BaseSecondIndex + 1; i < _DestFirstIndex; i++) _List[write++] = copy[i];
        for (int i = _BaseFirstIndex; i <= _BaseSecondIndex; i++) _List[write++] = copy[i];
    }
}
