using System.Numerics;
using System.Runtime.InteropServices;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.Physics;

namespace Sizzlebun.Game.Eating;

/// <summary>
/// The eating canvas: paints into an RGBA byte buffer (pixel (x, y) at (x + y × texWidth) × 4,
/// bottom row first, exactly a texture's raw data) and uploads the whole buffer to its texture at
/// most once per frame. This file holds the set-up, clearing, undo and output; the pointer paths
/// and brushes, and the region fills, live beside it.
/// </summary>
public partial class EatingPaint : Behaviour
{
    public const float BASE_WIDTH = 1024.0f;
    public const float BASE_HEIGHT = 1024.0f;

    /// <summary>How many fingers have a slot; higher finger ids are ignored.</summary>
    public const int FingerSlots = 20;

    public bool isPaintEnable = true;
    public SceneObject? spectula;
    public SceneObject? popup;
    public Vector3 paintErazerOffset;
    public Camera? paintCamera;
    public bool enableMouse = true;
    public bool enableTouch;
    public int paintLayerMask;
    public bool createCanvasMesh = true;
    public bool connectBrushStokes = true;
    public Color32 paintColor = new(255, 0, 0, 255);
    public float resolutionScaler = 1.0f;
    public int brushSize = 24;
    public int brushSizeMin = 1;
    public int brushSizeMax = 64;
    public bool useAdditiveColors = true;
    public float brushAlphaStrength = 0.5f;
    public DrawMode1 drawMode = DrawMode1.Default;
    public bool useLockArea;
    public bool useMaskLayerOnly;
    public bool useThreshold;
    public byte paintThreshold = 128;
    public byte[]? lockMaskPixels;
    public bool canDrawOnBlack = true;
    public Vector2 canvasSizeAdjust = new(-32, 0);
    public string targetTexture = "_MainTex";
    public FilterMode filterMode = FilterMode.Point;
    public Color32 clearColor = new(255, 255, 255, 255);
    public bool useMaskImage;
    public Texture? maskTex;
    public bool useCustomBrushes = true;
    public Texture?[]? customBrushes;
    public bool useCustomBrushAlpha = true;
    public int selectedBrush;
    public byte[]? customBrushBytes;
    public int customBrushWidth;
    public int customBrushHeight;
    public int customBrushWidthHalf;
    public int texWidthMinusCustomBrushWidth;
    public int texHeightMinusCustomBrushHeight;
    public Texture?[]? customPatterns;
    public byte[]? patternBrushBytes;
    public int customPatternWidth;
    public int customPatternHeight;
    public int selectedPattern;
    public byte[]? undoPixels;
    public bool undoEnabled;
    public float scaleAdjust = 1.0f;
    public byte[]? pixels;
    public byte[]? maskPixels;
    public byte[]? clearPixels;
    public Texture? tex;
    public int texWidth;
    public int texHeight;
    public Touch touch;
    public Camera? cam;
    public RaycastHit hit;
    public bool wentOutside;
    public bool usingClearingImage;
    public Vector2 pixelUV;
    public Vector2 pixelUVOld;
    public Vector2[] pixelUVs = new Vector2[FingerSlots];
    public Vector2[] pixelUVOlds = new Vector2[FingerSlots];
    public bool textureNeedsUpdate;
    public bool useNewUI;

    /// <summary>The material the canvas paints into: its renderer's own instance.</summary>
    public Material? CanvasMaterial => SceneObject.GetBehaviour<MeshRenderer>()?.Material;

    protected override void OnCreated()
    {
        useNewUI = false;
        paintCamera = Scene.FindObjectOfType<Camera>();
        InitializeEverything();
    }

    protected override void OnStarted()
    {
        // Twice the height, not a fraction of it: lines then join only positions two screens apart.
        brushSize = (int)(Scene.ScreenHeight + (float)Scene.ScreenHeight);
    }

    protected override void OnUpdate()
    {
        if (enableMouse) MousePaint();
        if (enableTouch) TouchPaint();
        UpdateTexture();
    }

    public void InitializeEverything()
    {
        if (enableMouse && enableTouch)
            Log.Warning("You have enabled both Mouse & Touch, that can cause problems. Also UI hiding won't work..");

        // Scales the stored value, so every later set-up scales it again.
        canvasSizeAdjust *= scaleAdjust * (Scene.ScreenHeight * 0.0009765625f);

        pixelUVs = new Vector2[FingerSlots];
        pixelUVOlds = new Vector2[FingerSlots];

        if (createCanvasMesh)
        {
            CreateFullScreenQuad();
        }
        else
        {
            if (connectBrushStokes)
                Log.Warning("Custom mesh used, but connectBrushStokes is enabled, it can cause problems on the mesh borders wrapping");
            if (GetBehaviour<MeshCollider>() == null)
                Log.Error("MeshCollider is missing, won't be able to raycast to canvas object");
            if (GetBehaviour<MeshRenderer>()?.Mesh == null)
                Log.Warning("Mesh or MeshFilter is missing, won't be able to see the canvas object");
        }

        var material = CanvasMaterial;
        var sizeFromScreen = !useMaskImage;
        if (useMaskImage && maskTex == null)
        {
            Log.Warning("maskImage is not assigned. Setting 'useMaskImage' to false");
            useMaskImage = false;
            sizeFromScreen = true;
        }
        else if (useMaskImage && material != null && (material.Name.StartsWith("CanvasWithAlpha", StringComparison.Ordinal) || material.Name.StartsWith("CanvasDefault", StringComparison.Ordinal)))
        {
            Log.Warning("CanvasWithAlpha and CanvasDefault materials do not support using MaskImage (layer). Disabling 'useMaskImage'");
            Log.Warning("CanvasWithAlpha and CanvasDefault materials do not support using MaskImage (layer). Disabling 'useMaskLayerOnly'");
            useMaskLayerOnly = false;
            useMaskImage = false;
            maskTex = null;
            sizeFromScreen = true;
        }
        else if (useMaskImage)
        {
            texWidth = maskTex!.Width;
            texHeight = maskTex.Height;
            material?.SetTexture("_MaskTex", maskTex);
        }
        // An unusable mask leaves the canvas at the screen-derived size the rest of set-up expects.
        if (sizeFromScreen)
        {
            texWidth = (int)(resolutionScaler * Scene.ScreenWidth + canvasSizeAdjust.X);
            texHeight = (int)(resolutionScaler * Scene.ScreenHeight + canvasSizeAdjust.Y);
        }

        if (material != null && !material.HasProperty(targetTexture))
            Log.Error("Fatal error: Current shader doesn't have a property: '" + targetTexture + "'");

        var picture = material?.GetTexture(targetTexture);
        if (picture == null)
        {
            tex = CanvasTexture();
            material?.SetTexture(targetTexture, tex);
            // The canvas paints straight into its texture's buffer: a bite's upload is its only copy.
            pixels = tex.Pixels;
        }
        else
        {
            usingClearingImage = true;
            texWidth = picture.Width;
            texHeight = picture.Height;
            tex = CanvasTexture();
            pixels = tex.Pixels;
            ReadClearingImage();
            material!.SetTexture(targetTexture, tex);
        }

        ClearImage();
        tex.Filter = filterMode;

        if (useMaskImage) ReadMaskImage();
        if (undoEnabled)
        {
            undoPixels = new byte[pixels.Length];
            pixels.CopyTo(undoPixels, 0);
        }
        if (useLockArea) lockMaskPixels = new byte[pixels.Length];
        if (customPatterns is { Length: > 0 }) ReadCurrentCustomPattern();
    }

    // The canvas of the last play-through, when it has the size needed: its pixels are set again
    // in full, and a new one each time would leave megabytes of garbage per play-through.
    private Texture CanvasTexture() =>
        tex is { IsDestroyed: false } t && t.Width == texWidth && t.Height == texHeight ? t : new Texture(texWidth, texHeight, "canvas");

    public void CreateFullScreenQuad()
    {
        cam = paintCamera;
        var renderer = GetBehaviour<MeshRenderer>() ?? SceneObject.AddBehaviour<MeshRenderer>();
        var mesh = renderer.Mesh ??= new Mesh { Name = "canvas quad" };
        float aw = cam?.ScreenWidth ?? Scene.ScreenWidth;
        float ah = cam?.ScreenHeight ?? Scene.ScreenHeight;
        var (ax, ay) = (canvasSizeAdjust.X, canvasSizeAdjust.Y);
        // Our orthographic cameras clip nothing in front of them: the near distance is 0.
        const float depth = 0f + 0.1f;
        Vector3 World(float sx, float sy) => cam?.ScreenToWorldPoint(new Vector3(sx, sy, depth)) ?? new Vector3(sx, sy, depth);
        mesh.Vertices = [World(0, ay), World(0, ay + ah), World(ax + aw, ay + ah), World(ax + aw, ay)];
        mesh.UV = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        mesh.RecalculateNormals();
        mesh.Tangents = [new(1, 0, 0, -1), new(1, 0, 0, -1), new(1, 0, 0, -1), new(1, 0, 0, -1)];
        mesh.MarkChanged();
        SceneObject.AddBehaviour(new MeshCollider());
    }

    public void ReadClearingImage()
    {
        if (clearPixels?.Length != texWidth * texHeight * 4) clearPixels = new byte[texWidth * texHeight * 4];
        var picture = CanvasMaterial!.GetTexture(targetTexture)!;
        tex!.SetPixels(picture.Pixels);
        tex.Apply();
        // Our textures already hold 8-bit channels, and reading one as 0..1 and back through
        // × 255 gives the same byte for every value, so the row-by-row conversion is a copy.
        tex.Pixels.CopyTo(clearPixels, 0);
    }

    public void ReadMaskImage()
    {
        if (maskPixels?.Length == texWidth * texHeight * 4) Array.Clear(maskPixels);
        else maskPixels = new byte[texWidth * texHeight * 4];
        if (maskTex == null) return;
        maskTex.Pixels.AsSpan(0, Math.Min(maskTex.Pixels.Length, maskPixels.Length)).CopyTo(maskPixels);
    }

    public void ReadCurrentCustomPattern()
    {
        if (customPatterns is not { Length: > 0 } || (uint)selectedPattern >= (uint)customPatterns.Length || customPatterns[selectedPattern] == null)
        {
            Log.Error("Problem: No custom patterns assigned on " + SceneObject.Name);
            return;
        }
        var pattern = customPatterns[selectedPattern]!;
        customPatternWidth = pattern.Width;
        customPatternHeight = pattern.Height;
        var bytes = new byte[customPatternWidth * customPatternHeight * 4];
        var src = pattern.Pixels;
        var i = 0;
        // Column by column: pattern pixel (x, y) at (x × height + y) × 4.
        for (var x = 0; x < customPatternWidth; x++)
            for (var y = 0; y < customPatternHeight; y++, i += 4)
                Buffer.BlockCopy(src, (x + y * customPatternWidth) * 4, bytes, i, 4);
        patternBrushBytes = bytes;
    }

    public void ClearImage()
    {
        if (undoEnabled && undoPixels != null && pixels != null)
        {
            // A second set-up of another size replaces the undo buffer right after; copying into it is pointless.
            if (undoPixels.Length == pixels.Length) pixels.CopyTo(undoPixels, 0);
        }
        if (usingClearingImage)
        {
            ClearImageWithImage();
            return;
        }
        if (pixels == null || tex == null) return;
        MemoryMarshal.Cast<byte, Color32>(pixels.AsSpan()).Fill(clearColor);
        tex.SetPixels(pixels);
        tex.Apply();
    }

    public void ClearImageWithImage()
    {
        if (clearPixels == null || pixels == null || tex == null) return;
        clearPixels.AsSpan(0, Math.Min(clearPixels.Length, pixels.Length)).CopyTo(pixels);
        if (clearPixels.Length == tex.Pixels.Length) tex.SetPixels(clearPixels);
        tex.Apply();
    }

    public void ReassignFogImage()
    {
        ClearImageWithImage();
        ClearImage();
    }

    /// <summary>
    /// The last step of every frame's update: one upload at most, however much was painted, of
    /// the rectangle the frame's stamps painted when they all said where (a bite's brush box).
    /// </summary>
    public void UpdateTexture()
    {
        // What was painted without an upload asked for stays counted for the next one.
        if (!textureNeedsUpdate || tex == null || pixels == null) return;
        textureNeedsUpdate = false;
        tex.SetPixels(pixels);
        if (_paintedAll || !_paintedSome) tex.Apply();
        else tex.Apply((int)_paintedX0, (int)_paintedY0, (int)(_paintedX1 - _paintedX0), (int)(_paintedY1 - _paintedY0));
        ForgetPainted();
    }

    // What this frame's stamps painted (canvas pixels, rows from the bottom), cut to the canvas;
    // a paint that cannot say where (a fill) makes it the whole canvas.
    private bool _paintedSome, _paintedAll;
    private long _paintedX0, _paintedY0, _paintedX1, _paintedY1;

    private void Painted(long x, long y, long width, long height)
    {
        var x0 = Math.Max(x, 0);
        var y0 = Math.Max(y, 0);
        var x1 = Math.Min(x + width, texWidth);
        var y1 = Math.Min(y + height, texHeight);
        if (!_paintedSome) (_paintedX0, _paintedY0, _paintedX1, _paintedY1) = (0, 0, 0, 0);
        _paintedSome = true;
        if (x1 <= x0 || y1 <= y0) return;
        if (_paintedX1 <= _paintedX0 || _paintedY1 <= _paintedY0) (_paintedX0, _paintedY0, _paintedX1, _paintedY1) = (x0, y0, x1, y1);
        else
        {
            _paintedX0 = Math.Min(_paintedX0, x0);
            _paintedY0 = Math.Min(_paintedY0, y0);
            _paintedX1 = Math.Max(_paintedX1, x1);
            _paintedY1 = Math.Max(_paintedY1, y1);
        }
    }

    private void PaintedAll() => _paintedAll = true;

    private void ForgetPainted() => _paintedSome = _paintedAll = false;

    public void DoUndo()
    {
        if (!undoEnabled || undoPixels == null || pixels == null || tex == null) return;
        undoPixels.CopyTo(pixels, 0);
        tex.SetPixels(undoPixels);
        tex.Apply();
    }

    /// <summary>A new texture holding a copy of the canvas; the caller owns it.</summary>
    public Texture GetCanvasAsTexture()
    {
        var copy = new Texture(texWidth, texHeight, "canvas copy");
        copy.SetPixels(pixels);
        copy.Apply();
        return copy;
    }

    /// <summary>
    /// A new texture holding the lower-left part of the screen the size of the canvas in screen
    /// pixels; the caller owns it. The screen reads back the last drawn frame: call it from an
    /// end-of-frame routine.
    /// </summary>
    public Texture GetScreenshot()
    {
        var w = Math.Max(1, (int)(texWidth / resolutionScaler));
        var h = Math.Max(1, (int)(texHeight / resolutionScaler));
        var shot = new Texture(w, h, "screenshot");
        Scene.ScreenReader?.ReadPixels(0, 0, w, h, shot, 0, 0);
        shot.Apply();
        return shot;
    }

    public void SetBrushSize(int newSize)
    {
        Log.Info(newSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        brushSize = newSize;
    }

    public void SetDrawModeBrush() => drawMode = DrawMode1.Default;
    public void SetDrawModeShapes() => drawMode = DrawMode1.CustomBrush;
    public void SetDrawModeFill() => drawMode = DrawMode1.FloodFill;
    public void SetDrawModePattern() => drawMode = DrawMode1.Pattern;

    public void HideUI() { }
    public void ShowUI() { }
}
