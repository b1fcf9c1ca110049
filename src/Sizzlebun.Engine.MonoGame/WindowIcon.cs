using System.Runtime.InteropServices;
using Sizzlebun.Engine.Diagnostics;
using StbImageSharp;

namespace Sizzlebun.Engine.MonoGame;

/// <summary>
/// Gives the window the game's own icon (title bar, task bar, window switcher) instead of the
/// framework's, from a PNG, through the libSDL2 MonoGame loaded. A missing or unreadable file
/// costs one warning and leaves the icon as it was.
/// </summary>
internal static unsafe class WindowIcon
{
    // Resolved like the event feed's imports (the assembly's one resolver, set before the window opens).
    private const string Sdl = "SDL2";

    // 32-bit 0xAARRGGBB words (B, G, R, A in memory): the one format SDL's Windows icon code reads.
    private const uint PixelFormatArgb8888 = 0x16362004;

    /// <summary>Sets the icon of the window whose OpenGL context is current (the game's own).</summary>
    public static void Set(string pngPath)
    {
        ImageResult image;
        try
        {
            using var file = File.OpenRead(pngPath);
            image = ImageResult.FromStream(file, ColorComponents.RedGreenBlueAlpha);
        }
        // The decoder reports a damaged picture as a plain Exception.
        catch (Exception e)
        {
            Log.Warning($"the window icon '{pngPath}' could not be read ({e.Message}); the window keeps the default icon");
            return;
        }
        // The framework's window handle is not SDL's window on every platform; the current
        // context's window is, on every one.
        var window = SDL_GL_GetCurrentWindow();
        if (window == IntPtr.Zero) return;
        var data = image.Data;
        for (var i = 0; i + 3 < data.Length; i += 4) (data[i], data[i + 2]) = (data[i + 2], data[i]);
        fixed (byte* pixels = data)
        {
            var surface = SDL_CreateRGBSurfaceWithFormatFrom(pixels, image.Width, image.Height, 32, image.Width * 4, PixelFormatArgb8888);
            if (surface == IntPtr.Zero)
            {
                Log.Warning($"the window icon '{pngPath}' could not be handed to SDL; the window keeps the default icon");
                return;
            }
            // SDL copies the picture into the window's icon, so the surface goes at once.
            SDL_SetWindowIcon(window, surface);
            SDL_FreeSurface(surface);
        }
    }

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_CreateRGBSurfaceWithFormatFrom(void* pixels, int width, int height, int depth, int pitch, uint format);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_SetWindowIcon(IntPtr window, IntPtr surface);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GL_GetCurrentWindow();

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_FreeSurface(IntPtr surface);
}
