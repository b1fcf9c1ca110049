namespace Sizzlebun.Game.Eating;

/// <summary>What a press on the canvas does.</summary>
public enum DrawMode1
{
    /// <summary>Circular brush.</summary>
    Default = 0,

    /// <summary>Stamp of a brush image.</summary>
    CustomBrush = 1,

    /// <summary>Region fill.</summary>
    FloodFill = 2,

    /// <summary>Circular brush that copies a tiling pattern.</summary>
    Pattern = 3,
}
