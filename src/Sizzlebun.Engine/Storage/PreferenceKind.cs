namespace Sizzlebun.Engine.Storage;

/// <summary>The kind of value a preference entry holds; an entry has exactly one.</summary>
public enum PreferenceKind
{
    Int,
    String,
}
