namespace Sizzlebun.Engine.MonoGame;

/// <summary>How the window host opens its window.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 960;
    public int Height { get; init; } = 540;
    public string Title { get; init; } = "Sizzlebun";

    /// <summary>Font bytes by resource path ("fonts/ComicNeue-Bold"); null when missing.</summary>
    public Func<string, byte[]?> LoadFont { get; init; } = _ => null;

    /// <summary>Fonts (resource paths) behind every label's own, for the glyphs it lacks.</summary>
    public IReadOnlyList<string> FallbackFonts { get; init; } = [];

    /// <summary>Draw as fast as the machine can (no vertical sync, no fixed step): for measuring.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Draw and show every frame, changed or not: for measuring what drawing costs.</summary>
    public bool DrawEveryFrame { get; init; }

    /// <summary>
    /// After every frame drawn by region, draw it again whole and compare: for window tests that
    /// prove the region redraw leaves no stale pixel. Logs what it found on the way out.
    /// </summary>
    public bool CheckRedraw { get; init; }

    /// <summary>A window icon (PNG file), optional.</summary>
    public string? IconPath { get; init; }
}
