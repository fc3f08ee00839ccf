namespace CustomPackages;

public sealed class ListContainer
{
    public List<string>? dataList;

    /// <summary>"[a, b]"; "[]" when empty or missing.</summary>
    public override string ToString() =>
        dataList == null || dataList.Count == 0 ? "[]" : "[" + string.Join(", ", dataList) + "]";
}
