namespace Sizzlebun.Engine.Platform;

/// <summary>The scene's persistent data folder (see <see cref="DataFolder"/>), as a service: downloaded files go there.</summary>
public sealed record PersistentDataFolder(string Path);
