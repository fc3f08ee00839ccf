namespace Engine.Storage;

/// <summary>The value types a store file can hold; each has one type tag on disk.</summary>
[Flags]
internal enum StoredTypes
{
    None = 0,
    Bool = 1 << 0,
    Int = 1 << 1,
    Float = 1 << 2,
    Double = 1 << 3,
    String = 1 << 4,
    DateTime = 1 << 5,
    All = Bool | Int | Float | Double | String | DateTime,
}
