using System.Globalization;

namespace Sizzlebun.Engine.Storage;

/// <summary>
/// One stored preference. <see cref="IntValue"/> is meaningful for <see cref="PreferenceKind.Int"/>
/// entries (0 otherwise), <see cref="StringValue"/> for <see cref="PreferenceKind.String"/> entries ("" otherwise).
/// </summary>
public sealed record PreferenceEntry(string Key, PreferenceKind Kind, int IntValue, string StringValue)
{
    /// <summary>"key&lt;TAB&gt;int|string&lt;TAB&gt;value", the line format of preference dumps.</summary>
    public string Format() => Kind == PreferenceKind.Int
        ? $"{Key}\tint\t{IntValue.ToString(CultureInfo.InvariantCulture)}"
        : $"{Key}\tstring\t{StringValue}";
}
