using System.Runtime.InteropServices;

namespace Sizzlebun.Engine.Graphics;

/// <summary>An 8-bit RGBA colour, laid out as the four bytes of a texture pixel.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0, 255);
    public static readonly Color32 Clear = new(0, 0, 0, 0);
}
