namespace Sizzlebun.AssetGen;

/// <summary>One generated file: its path under assets/ (forward slashes) and its exact bytes.</summary>
public sealed record AssetFile(string RelativePath, byte[] Bytes);
