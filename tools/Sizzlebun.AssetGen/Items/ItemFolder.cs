using SkiaSharp;

namespace Sizzlebun.AssetGen.Items;

/// <summary>One catalogue folder: how many pictures, their size, and how to draw picture n (1-based).</summary>
public sealed record ItemFolder(string Name, int Count, int Width, int Height, Action<SKCanvas, int> Draw);
