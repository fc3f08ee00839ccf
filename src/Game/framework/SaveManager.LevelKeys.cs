using Engine;

namespace Game;

// The level file's keys: the current planet, emptied at each level change.
public sealed partial class SaveManager
{
    private const string c_ObjectQuantityPart = "_CurrencyQuantity";
    private const string c_ObjectTimePart = "_Time";

    public int GetFoodQuantity() => LoadFromCache(c_FoodDepotKey, 0, m_LevelFileSettings);

    public void SetFoodDepotQuantity(int _Quantity) => SaveToLevelCache(c_FoodDepotKey, _Quantity);

    public int GetMachineCapacityOffset() => LoadFromCache(c_MachineCapacity, 0, m_LevelFileSettings);

    public void SetMachineCapacityOffset(int _Offset) => SaveToLevelCache(c_MachineCapacity, _Offset);

    public bool IsGoalReached(string _GoalName) => LoadFromCache(c_GoalSaveKey + "_" + _GoalName, false, m_LevelFileSettings);

    public void ReachGoal(string _GoalName) => SaveToLevelCache(c_GoalSaveKey + "_" + _GoalName, true);

    // ---------- per-object keys: key [part] ["_" parent] "_" object ----------
    // The three writes are dropped while the level is ending: the level objects are being torn down and
    // their last words would land in the next planet's file.

    public int GetObjectState(string _Key, GameObject _Object, bool _IncludeParent = false) =>
        LoadFromCache(ObjectKey(_Key, "", _Object, _IncludeParent), 0, m_LevelFileSettings);

    public void SetObjectState(string _Key, GameObject _Object, int _State, bool _IncludeParent = false)
    {
        if (m_IsLevelEnding)
            return;
        SaveToLevelCache(ObjectKey(_Key, "", _Object, _IncludeParent), _State);
    }

    public int GetObjectCurrencyQuantity(string _Key, GameObject _Object, bool _IncludeParent = false) =>
        LoadFromCache(ObjectKey(_Key, c_ObjectQuantityPart, _Object, _IncludeParent), 0, m_LevelFileSettings);

    public void SaveObjectCurrencyQuantity(string _Key, GameObject _Object, int _Quantity, bool _IncludeParent = false)
    {
        if (m_IsLevelEnding)
            return;
        SaveToLevelCache(ObjectKey(_Key, c_ObjectQuantityPart, _Object, _IncludeParent), _Quantity);
    }

    public DateTime GetObjectTime(string _Key, GameObject _Object, bool _IncludeParent = false) =>
        LoadFromCache(ObjectKey(_Key, c_ObjectTimePart, _Object, _IncludeParent), DateTime.MinValue, m_LevelFileSettings);

    public void SetObjectTime(string _Key, GameObject _Object, DateTime _Time, bool _IncludeParent = false)
    {
        if (m_IsLevelEnding)
            return;
        SaveToLevelCache(ObjectKey(_Key, c_ObjectTimePart, _Object, _IncludeParent), _Time);
    }

    /// <summary>
    /// The saved key of a scene object. A root object asked with its parent has none to add, so its key
    /// is the one without the parent part rather than a crash or a key naming a missing object.
    /// </summary>
    internal static string ObjectKey(string key, string part, GameObject obj, bool includeParent)
    {
        var parent = includeParent ? obj.Transform.Parent : null;
        return parent != null
            ? string.Concat(key, part, "_", parent.GameObject.Name, "_", obj.Name)
            : string.Concat(key, part, "_", obj.Name);
    }
}
