using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sizzlebun.Engine.UI;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace Sizzlebun.Engine.MonoGame;

/// <summary>
/// Draws a <see cref="DrawList"/>: pictures and meshes as textured triangles in screen pixels,
/// text through FontStashSharp, each item cut to its panel's clip rectangle. Items are drawn in
/// the list's order exactly; consecutive pictures and meshes with the same texture, filter and
/// clip go out in one draw call, and consecutive labels with the same clip in one text batch.
/// Items under an opaque picture that covers the screen (the eating canvas) are drawn only where
/// that picture is see-through, so the room under the canvas is not painted again for nothing.
/// A frame draws again only the region that changed (the union of where each changed item was and
/// is now), every item cut to that region: straight into the screen where the screen keeps its
/// picture between frames, else into a target of the renderer's own that is copied to the screen.
/// </summary>
internal sealed class Renderer
{
    private enum Run { None, Triangles, Text }

    private readonly GraphicsDevice _device;
    private readonly TextureCache _textures;
    private readonly RendererStats _stats;
    private readonly BasicEffect _effect;
    private readonly SpriteBatch _batch;
    private readonly Func<string, byte[]?> _loadFont;
    private readonly IReadOnlyList<string> _fallbackFonts;
    private readonly Dictionary<string, FontSet?> _fonts = [];
    private readonly RasterizerState _clipping = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState _plain = new() { CullMode = CullMode.None };
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[1024];
    private int[] _indices = new int[1536];
    private int _vertexCount;
    private int _indexCount;

    // The open run and what every item in it shares.
    private Run _run;
    private Texture2D? _runTexture;
    private Graphics.FilterMode _runFilter;
    private bool _runClipped;
    private Rectangle _runClip;
    private int _drawCalls;

    // Under a cover: the areas it shows through (screen pixels), and the one being drawn now.
    private readonly List<Rectangle> _coverHoles = [];
    private Rectangle? _passClip;

    // The picture kept between frames, and where each item of the last list drew (screen pixels).
    private RenderTarget2D? _target;
    private readonly Texture2D _white;
    private Rectangle[] _bounds = new Rectangle[256];
    private int _boundsCount;
    private Rectangle? _frameClip;

    // Whether the screen keeps its picture between frames (null: not known yet), and the probe's state.
    private bool? _screenKeeps;
    private int _probes;
    private (int W, int H)? _marked;
    private readonly Color[] _probe = new Color[1];
    private static readonly Color[] ProbeMarks = [new(1, 2, 3), new(4, 5, 6), new(7, 8, 9)];

    // The window's first frames come while it is being mapped and sized: probe after them.
    private const int ProbeAfterFrames = 20;

    // The check against a whole frame (window tests only): its own target and read-back buffers.
    private RenderTarget2D? _check;
    private Color[] _kept = [], _whole = [];

    /// <summary>Draw every region-drawn frame again whole and compare (see <see cref="WindowOptions.CheckRedraw"/>).</summary>
    public bool CheckRedraw { get; init; }

    /// <summary>Frames compared with their whole drawing, and those that differed anywhere.</summary>
    public long CheckedFrames { get; private set; }

    public long StaleFrames { get; private set; }

    // A pixel or two of a picture's filtering and a glyph's overhang reach past its box.
    private const int BoundsMargin = 3;

    public Renderer(GraphicsDevice device, TextureCache textures, RendererStats stats, Func<string, byte[]?> loadFont, IReadOnlyList<string> fallbackFonts)
    {
        _fallbackFonts = fallbackFonts;
        _device = device;
        _textures = textures;
        _stats = stats;
        _loadFont = loadFont;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _batch = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData([Color.White]);
    }

    /// <summary>
    /// Draws what <paramref name="changes"/> found changed in <paramref name="list"/> (all of it when
    /// <paramref name="changes"/> is null or found the whole screen changed) into the kept picture,
    /// and copies that to the screen.
    /// </summary>
    public void Draw(DrawList list, DrawListChanges? changes)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var w = _device.PresentationParameters.BackBufferWidth;
        var h = _device.PresentationParameters.BackBufferHeight;
        var screen = new Rectangle(0, 0, w, h);
        var whole = changes == null || changes.WholeChanged;
        // A screen that keeps its picture is the kept picture: regions are drawn straight into it.
        // Otherwise they go into a target of the renderer's own, copied whole to the screen.
        if (Probe(w, h)) whole = true;
        var direct = _screenKeeps == true;
        if (direct)
        {
            _target?.Dispose();
            _target = null;
        }
        else if (_target == null || _target.Width != w || _target.Height != h)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            whole = true;
        }
        var region = whole ? screen : Changed(list, changes!, w, h);
        if (whole) AllBounds(list, w, h);
        _drawCalls = 0;
        var covered = 0;
        if (region.Width > 0 && region.Height > 0)
        {
            if (!direct) _device.SetRenderTarget(_target);
            // Black under the region, as a cleared screen is (a clear would take the whole target).
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, _plain);
            _batch.Draw(_white, region, Color.Black);
            _batch.End();
            _frameClip = whole ? null : region;
            covered = DrawList(list, w, h);
            _frameClip = null;
            if (!direct) _device.SetRenderTarget(null);
            if (CheckRedraw && !whole) Check(list, w, h, region, direct);
        }
        if (!direct)
        {
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, _plain);
            _batch.Draw(_target, Vector2.Zero, Color.White);
            if (_screenKeeps == null && _stats.Frames >= ProbeAfterFrames)
            {
                _batch.Draw(_white, new Rectangle(0, 0, 1, 1), ProbeMarks[_probes]);
                _marked = (w, h);
            }
            _batch.End();
        }
        _stats.DrawCalls = _drawCalls;
        _stats.CoveredItems = covered;
        _stats.RedrawnPixels = (long)region.Width * region.Height;
        _stats.RedrawnPixelsTotal += _stats.RedrawnPixels;
        _stats.DrawSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        _stats.Frames++;
    }

    /// <summary>
    /// Whether the screen's back buffer still holds what the last frame put there (drivers that
    /// copy to the window rather than flip do): a marked corner pixel is read back on the next
    /// few frames. True when the probe has just decided, so that frame is drawn whole (over the mark).
    /// </summary>
    private bool Probe(int w, int h)
    {
        if (_screenKeeps != null || _marked is not { } size) return false;
        _marked = null;
        if (size != (w, h)) return false; // a new back buffer: mark again
        _device.GetBackBufferData(new Rectangle(0, 0, 1, 1), _probe, 0, 1);
        if (_probe[0] != ProbeMarks[_probes]) _screenKeeps = false;
        else if (++_probes == ProbeMarks.Length) _screenKeeps = true;
        if (_screenKeeps == null) return false;
        Diagnostics.Log.Info(_screenKeeps == true ? "renderer: the screen keeps its picture between frames; only what changed is drawn into it" : "renderer: the screen does not keep its picture between frames; it is copied whole every frame");
        return true;
    }

    // Draws the whole list once more and compares it with the kept picture: in a second target,
    // or, where regions go straight into the screen, in the screen itself (the picture drawn whole
    // is as good a picture to keep), so both are rasterised alike.
    private void Check(DrawList list, int w, int h, Rectangle region, bool direct)
    {
        if (_kept.Length != w * h) { _kept = new Color[w * h]; _whole = new Color[w * h]; }
        if (direct)
        {
            _device.GetBackBufferData(_kept);
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, _plain);
            _batch.Draw(_white, new Rectangle(0, 0, w, h), Color.Black);
            _batch.End();
            DrawList(list, w, h);
            _device.GetBackBufferData(_whole);
        }
        else
        {
            if (_check == null || _check.Width != w || _check.Height != h)
            {
                _check?.Dispose();
                _check = new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            }
            _target!.GetData(_kept);
            _device.SetRenderTarget(_check);
            _device.Clear(Color.Black);
            DrawList(list, w, h);
            _device.SetRenderTarget(null);
            _check.GetData(_whole);
        }
        var differ = 0;
        var first = -1;
        for (var i = 0; i < _kept.Length; i++)
            if (_kept[i] != _whole[i]) { differ++; if (first < 0) first = i; }
        CheckedFrames++;
        if (differ == 0) return;
        StaleFrames++;
        if (StaleFrames <= 5)
            Diagnostics.Log.Warning($"redraw check: {differ} pixels differ from the whole frame, the first at ({first % w}, {first / w}): {_kept[first]} for {_whole[first]}; region {region}");
    }

    // The list drawn in order into the current target; how many items lay under a cover.
    private int DrawList(DrawList list, int w, int h)
    {
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, w, h, 0, 0, 1);
        _run = Run.None;
        // What lies under an opaque picture covering the screen is drawn only where that picture
        // lets it show through, if anywhere.
        var cover = FindCover(list, w, h);
        var covered = 0;
        if (cover > 0)
        {
            for (var a = 0; a < _coverHoles.Count; a++)
            {
                _passClip = _coverHoles[a];
                DrawRange(list, 0, cover, w, h);
            }
            _passClip = null;
            covered = cover;
        }
        DrawRange(list, Math.Max(cover, 0), list.Count, w, h);
        Flush();
        return covered;
    }

    /// <summary>
    /// The region to draw again: where every changed item was in the last list and is now, and
    /// where the items past the new list's end were. Keeps the new places for the next frame.
    /// </summary>
    private Rectangle Changed(DrawList list, DrawListChanges changes, int w, int h)
    {
        if (_bounds.Length < list.Count) Array.Resize(ref _bounds, Math.Max(list.Count, _bounds.Length * 2));
        var region = Rectangle.Empty;
        var changed = changes.ChangedItems;
        for (var c = 0; c < changed.Length; c++)
        {
            var i = changed[c];
            if (i >= list.Count) continue;
            var now = BoundsOf(list[i], list, w, h);
            // An item that stayed put over a picture changed in part (a bite) needs only that part.
            if (i < _boundsCount && changes.OnlyTexelsChanged(i, out var texels) && TexelsOnScreen(list[i], list, texels) is { } part)
                region = Union(region, Rectangle.Intersect(part, now));
            else
            {
                if (i < _boundsCount) region = Union(region, _bounds[i]);
                region = Union(region, now);
            }
            _bounds[i] = now;
        }
        for (var i = list.Count; i < _boundsCount; i++) region = Union(region, _bounds[i]);
        _boundsCount = list.Count;
        return Rectangle.Intersect(region, new Rectangle(0, 0, w, h));
    }

    /// <summary>
    /// The screen pixels a picture's texels (x, y from its bottom row) can touch where the item
    /// places it, a texel and a few pixels more for filtering; empty for no texels, null when the
    /// item's placement of its picture is not a known quad.
    /// </summary>
    private static Rectangle? TexelsOnScreen(in DrawItem item, DrawList list, (int X, int Y, int Width, int Height) texels)
    {
        if (texels.Width <= 0 || texels.Height <= 0) return Rectangle.Empty;
        if (item.Texture is not { } texture) return null;
        NVector2 bl, br, tr, tl;
        if (item.Kind == DrawKind.Picture) (bl, br, tr, tl) = (item.BottomLeft, item.BottomRight, item.TopRight, item.TopLeft);
        else if (item.Kind != DrawKind.Mesh || !TryMeshCorners(item, list, out bl, out tr, out br, out tl)) return null;
        var u0 = (texels.X - 1f) / texture.Width;
        var u1 = (texels.X + texels.Width + 1f) / texture.Width;
        var v0 = (texels.Y - 1f) / texture.Height;
        var v1 = (texels.Y + texels.Height + 1f) / texture.Height;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        // Each of the quad's two triangles is an affine map of its half of the picture, whichever
        // diagonal it is cut along: the part's corners through all four hold every pixel it reaches.
        foreach (var (u, v) in (ReadOnlySpan<(float, float)>)[(u0, v0), (u1, v0), (u1, v1), (u0, v1)])
        {
            foreach (var p in (ReadOnlySpan<NVector2>)[
                bl + u * (br - bl) + v * (tr - br),
                bl + u * (tr - tl) + v * (tl - bl),
                bl + u * (br - bl) + v * (tl - bl),
                tr + (u - 1) * (tr - tl) + (v - 1) * (tr - br)])
            {
                minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
            }
        }
        var left = (int)MathF.Floor(minX) - BoundsMargin;
        var top = (int)MathF.Floor(minY) - BoundsMargin;
        var right = (int)MathF.Ceiling(maxX) + BoundsMargin;
        var bottom = (int)MathF.Ceiling(maxY) + BoundsMargin;
        return right > left && bottom > top ? new Rectangle(left, top, right - left, bottom - top) : Rectangle.Empty;
    }

    private void AllBounds(DrawList list, int w, int h)
    {
        if (_bounds.Length < list.Count) Array.Resize(ref _bounds, Math.Max(list.Count, _bounds.Length * 2));
        for (var i = 0; i < list.Count; i++) _bounds[i] = BoundsOf(list[i], list, w, h);
        _boundsCount = list.Count;
    }

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        if (a.Width <= 0 || a.Height <= 0) return b;
        if (b.Width <= 0 || b.Height <= 0) return a;
        return Rectangle.Union(a, b);
    }

    /// <summary>The screen pixels an item can touch, cut to its clip: its corners (or a label's glyphs) and a margin.</summary>
    private Rectangle BoundsOf(in DrawItem item, DrawList list, int w, int h)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        void Add(NVector2 p)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        Add(item.BottomLeft); Add(item.BottomRight); Add(item.TopRight); Add(item.TopLeft);
        if (item.Kind == DrawKind.Mesh && item.Mesh is { Mesh: { } mesh } renderer)
        {
            minX = minY = float.MaxValue;
            maxX = maxY = float.MinValue;
            var world = renderer.SceneObject.LocalToWorld;
            for (var v = 0; v < mesh.Vertices.Length; v++) Add(DrawListBuilder.ToScreen(mesh.Vertices[v], world, list.Camera, renderer.Scene));
        }
        else if (item.Kind == DrawKind.Text && TextExtent(item, out var at, out var origin, out var scale, out var angle, out var measured))
        {
            // The glyphs as the batch places them: the measured box around its origin, scaled and turned.
            var (sin, cos) = MathF.SinCos(angle);
            foreach (var corner in (ReadOnlySpan<Vector2>)[Vector2.Zero, new(measured.X, 0), measured, new(0, measured.Y)])
            {
                var d = (corner - origin) * scale;
                Add(new NVector2(at.X + d.X * cos - d.Y * sin, at.Y + d.X * sin + d.Y * cos));
            }
        }
        if (minX > maxX) return Rectangle.Empty;
        var margin = item.Kind == DrawKind.Text ? BoundsMargin + (int)MathF.Ceiling(item.Label!.FontSize * item.TextScale / 4) : BoundsMargin;
        var left = (int)MathF.Floor(MathF.Max(minX, -1)) - margin;
        var top = (int)MathF.Floor(MathF.Max(minY, -1)) - margin;
        var right = (int)MathF.Ceiling(MathF.Min(maxX, w + 1)) + margin;
        var bottom = (int)MathF.Ceiling(MathF.Min(maxY, h + 1)) + margin;
        if (right <= left || bottom <= top) return Rectangle.Empty;
        var r = Rectangle.Intersect(new Rectangle(left, top, right - left, bottom - top), new Rectangle(0, 0, w, h));
        if (item.Clipped)
        {
            var c = item.ClipRect;
            r = Rectangle.Intersect(r, new Rectangle((int)c.X - 1, (int)c.Y - 1, (int)MathF.Ceiling(c.Z) + 2, (int)MathF.Ceiling(c.W) + 2));
        }
        return r.Width > 0 && r.Height > 0 ? r : Rectangle.Empty;
    }

    private void DrawRange(DrawList list, int from, int to, int w, int h)
    {
        var screen = new Rectangle(0, 0, w, h);
        for (var i = from; i < to; i++)
        {
            ref readonly var item = ref list[i];
            var clipped = item.Clipped;
            var clip = screen;
            if (clipped)
            {
                var r = item.ClipRect;
                clip = Rectangle.Intersect(new Rectangle((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Z), (int)MathF.Ceiling(r.W)), screen);
            }
            if (_passClip is { } pass)
            {
                clip = Rectangle.Intersect(clip, pass);
                clipped = true;
            }
            if (_frameClip is { } region)
            {
                clip = Rectangle.Intersect(clip, region);
                clipped = true;
            }
            if (clipped && (clip.Width <= 0 || clip.Height <= 0)) continue;
            if (!clipped) clip = default;
            switch (item.Kind)
            {
                case DrawKind.Picture:
                    AddPicture(item, clipped, clip);
                    break;
                case DrawKind.Mesh:
                    AddMesh(item, list, clipped, clip);
                    break;
                case DrawKind.Text:
                    AddText(item, clipped, clip);
                    break;
            }
        }
    }

    /// <summary>
    /// The last item that covers the whole screen with a picture opaque but for a few known
    /// areas (kept in <see cref="_coverHoles"/>, in screen pixels); -1 when there is none.
    /// </summary>
    private int FindCover(DrawList list, int w, int h)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            ref readonly var item = ref list[i];
            if (item.Clipped || item.Alpha < 1f || item.Tint.A != 255 || item.Texture is not { } texture) continue;
            if (item.Kind == DrawKind.Picture)
            {
                if (!TryCover(texture, item.BottomLeft, item.TopRight, item.BottomRight, item.TopLeft, w, h)) continue;
            }
            else if (item.Kind != DrawKind.Mesh || !TryMeshCorners(item, list, out var bl, out var tr, out var br, out var tl) || !TryCover(texture, bl, tr, br, tl, w, h)) continue;
            return i;
        }
        return -1;
    }

    // An axis-aligned picture over the whole screen, v up, whose see-through areas are known.
    private bool TryCover(Engine.Graphics.Texture texture, NVector2 bl, NVector2 tr, NVector2 br, NVector2 tl, int w, int h)
    {
        const float Slack = 0.5f;
        if (MathF.Abs(bl.X - tl.X) > Slack || MathF.Abs(br.X - tr.X) > Slack || MathF.Abs(bl.Y - br.Y) > Slack || MathF.Abs(tl.Y - tr.Y) > Slack) return false;
        if (bl.X > Slack || tl.Y > Slack || tr.X < w - Slack || bl.Y < h - Slack) return false;
        if (_textures.Get(texture) == null || _textures.SeeThroughOf(texture) is not { } areas) return false;
        _coverHoles.Clear();
        var sx = (tr.X - bl.X) / texture.Width;
        var sy = (bl.Y - tr.Y) / texture.Height;
        foreach (var (x, y, aw, ah) in areas)
        {
            // A pixel or two more on every side: filtering blends a see-through pixel into its neighbours.
            var left = (int)MathF.Floor(bl.X + x * sx - 2 * sx - 1);
            var right = (int)MathF.Ceiling(bl.X + (x + aw) * sx + 2 * sx + 1);
            var top = (int)MathF.Floor(bl.Y - (y + ah) * sy - 2 * sy - 1);
            var bottom = (int)MathF.Ceiling(bl.Y - y * sy + 2 * sy + 1);
            var r = Rectangle.Intersect(new Rectangle(left, top, right - left, bottom - top), new Rectangle(0, 0, w, h));
            if (r.Width > 0 && r.Height > 0) _coverHoles.Add(r);
        }
        return true;
    }

    // A mesh that is one quad with the texture's corners at its corners.
    private static bool TryMeshCorners(in DrawItem item, DrawList list, out NVector2 bl, out NVector2 tr, out NVector2 br, out NVector2 tl)
    {
        bl = tr = br = tl = default;
        var renderer = item.Mesh!;
        if (renderer.Mesh is not { } mesh || mesh.Vertices.Length != 4 || mesh.UV.Length != 4 || mesh.Triangles.Length != 6) return false;
        var found = 0;
        Span<int> corner = stackalloc int[4]; // per vertex: 0 bottom-left, 1 bottom-right, 2 top-right, 3 top-left
        var world = renderer.SceneObject.LocalToWorld;
        for (var v = 0; v < 4; v++)
        {
            var p = DrawListBuilder.ToScreen(mesh.Vertices[v], world, list.Camera, renderer.Scene);
            var uv = mesh.UV[v];
            corner[v] = (uv.X, uv.Y) switch { (0, 0) => 0, (1, 0) => 1, (1, 1) => 2, (0, 1) => 3, _ => -1 };
            switch (corner[v])
            {
                case 0: bl = p; break;
                case 1: br = p; break;
                case 2: tr = p; break;
                case 3: tl = p; break;
                default: return false;
            }
            found |= 1 << corner[v];
        }
        if (found != 15) return false;
        // Two triangles that share a diagonal fill the quad; any other pair leaves part of it empty.
        var t = mesh.Triangles;
        var shared = 0;
        var cornerSum = 0;
        for (var a = 0; a < 3; a++)
        {
            if ((uint)t[a] >= 4 || (uint)t[a + 3] >= 4) return false;
            for (var b = 3; b < 6; b++)
                if (t[a] == t[b]) { shared++; cornerSum += corner[t[a]]; }
        }
        return shared == 2 && cornerSum % 2 == 0 && t[0] != t[1] && t[1] != t[2] && t[0] != t[2] && t[3] != t[4] && t[4] != t[5] && t[3] != t[5];
    }

    private static Color Tint(in DrawItem item) =>
        new(item.Tint.R, item.Tint.G, item.Tint.B, (byte)Math.Clamp(item.Tint.A * item.Alpha, 0, 255));

    /// <summary>Opens a triangle run for this texture and clip, closing whatever run does not match.</summary>
    private bool BeginTriangles(Engine.Graphics.Texture? engineTexture, bool clipped, Rectangle clip, int vertices, int indices)
    {
        if (engineTexture == null) return false;
        var texture = _textures.Get(engineTexture);
        if (texture == null) return false;
        var filter = engineTexture.Filter;
        if (_run != Run.Triangles || texture != _runTexture || filter != _runFilter || clipped != _runClipped || (clipped && clip != _runClip))
        {
            Flush();
            _run = Run.Triangles;
            _runTexture = texture;
            _runFilter = filter;
            _runClipped = clipped;
            _runClip = clip;
        }
        if (_vertices.Length < _vertexCount + vertices) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices));
        if (_indices.Length < _indexCount + indices) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices));
        return true;
    }

    private void AddPicture(in DrawItem item, bool clipped, Rectangle clip)
    {
        if (!BeginTriangles(item.Texture, clipped, clip, 4, 6)) return;
        var color = Tint(item);
        var v = _vertexCount;
        _vertices[v] = new VertexPositionColorTexture(V(item.BottomLeft), color, new Vector2(0, 0));
        _vertices[v + 1] = new VertexPositionColorTexture(V(item.BottomRight), color, new Vector2(1, 0));
        _vertices[v + 2] = new VertexPositionColorTexture(V(item.TopRight), color, new Vector2(1, 1));
        _vertices[v + 3] = new VertexPositionColorTexture(V(item.TopLeft), color, new Vector2(0, 1));
        var n = _indexCount;
        _indices[n] = v; _indices[n + 1] = v + 1; _indices[n + 2] = v + 2;
        _indices[n + 3] = v; _indices[n + 4] = v + 2; _indices[n + 5] = v + 3;
        _vertexCount += 4;
        _indexCount += 6;
    }

    private void AddMesh(in DrawItem item, DrawList list, bool clipped, Rectangle clip)
    {
        var renderer = item.Mesh!;
        var mesh = renderer.Mesh;
        if (mesh == null || mesh.Vertices.Length == 0 || mesh.Triangles.Length < 3) return;
        var n = mesh.Vertices.Length;
        if (!BeginTriangles(item.Texture, clipped, clip, n, mesh.Triangles.Length)) return;
        var world = renderer.SceneObject.LocalToWorld;
        var scene = renderer.Scene;
        var color = Tint(item);
        var first = _vertexCount;
        for (var v = 0; v < n; v++)
        {
            var p = DrawListBuilder.ToScreen(mesh.Vertices[v], world, list.Camera, scene);
            var uv = v < mesh.UV.Length ? mesh.UV[v] : NVector2.Zero;
            _vertices[first + v] = new VertexPositionColorTexture(V(p), color, new Vector2(uv.X, uv.Y));
        }
        var triangles = mesh.Triangles;
        var whole = triangles.Length - triangles.Length % 3;
        for (var t = 0; t < whole; t++) _indices[_indexCount + t] = first + triangles[t];
        _vertexCount += n;
        _indexCount += whole;
    }

    /// <summary>
    /// Where a label's glyphs go, as <see cref="AddText"/> places them: false for a fitted text,
    /// which stays inside its box.
    /// </summary>
    private bool TextExtent(in DrawItem item, out Vector2 at, out Vector2 origin, out Vector2 scale, out float angle, out Vector2 measured)
    {
        var label = item.Label!;
        at = origin = scale = measured = default;
        angle = 0;
        if (label.Fit || FontFor(label.FontPath) is not { } fonts) return false;
        var centre = (item.BottomLeft + item.TopRight) / 2;
        var left = (item.BottomLeft + item.TopLeft) / 2;
        var right = (item.BottomRight + item.TopRight) / 2;
        angle = MathF.Atan2(right.Y - left.Y, right.X - left.X);
        var anchor = label.Alignment switch
        {
            TextAlignment.Left => left,
            TextAlignment.Right => right,
            _ => centre,
        };
        at = new Vector2(anchor.X, anchor.Y);
        var exact = Math.Max(4f, label.FontSize * item.TextScale);
        var pixelSize = MathF.Round(exact);
        scale = new Vector2(exact / pixelSize);
        measured = fonts.Fonts.GetFont(pixelSize).MeasureString(label.Text);
        origin = Origin(label.Alignment, measured);
        return true;
    }

    private void AddText(in DrawItem item, bool clipped, Rectangle clip)
    {
        var label = item.Label!;
        var fonts = FontFor(label.FontPath);
        if (fonts == null) return;
        if (_run != Run.Text || clipped != _runClipped || (clipped && clip != _runClip))
        {
            Flush();
            _run = Run.Text;
            _runClipped = clipped;
            _runClip = clip;
            if (clipped) _device.ScissorRectangle = clip;
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, clipped ? _clipping : _plain);
        }
        var centre = (item.BottomLeft + item.TopRight) / 2;
        var left = (item.BottomLeft + item.TopLeft) / 2;
        var right = (item.BottomRight + item.TopRight) / 2;
        var angle = MathF.Atan2(right.Y - left.Y, right.X - left.X);
        var anchor = label.Alignment switch
        {
            TextAlignment.Left => left,
            TextAlignment.Right => right,
            _ => centre,
        };
        var c = Tint(item);
        var premultiplied = new Color((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);
        if (label.Fit)
        {
            AddFittedText(label, fonts, item.TextScale, new Vector2(anchor.X, anchor.Y), angle, premultiplied);
            return;
        }
        // Glyphs are rasterised once per whole pixel size and scaled the rest of the way, so a
        // pulsing or growing label does not rasterise its glyphs again at every new size.
        var exact = Math.Max(4f, label.FontSize * item.TextScale);
        var pixelSize = MathF.Round(exact);
        var scale = new Vector2(exact / pixelSize);
        var font = fonts.Fonts.GetFont(pixelSize);
        var measured = font.MeasureString(label.Text);
        _batch.DrawString(font, label.Text, new Vector2(anchor.X, anchor.Y), premultiplied, angle, Origin(label.Alignment, measured), scale);
    }

    // A fitted text is drawn line by line at the whole pixel size its fit chose, each line
    // aligned on its own; the fit is worked out again only when the text or its box changes.
    private void AddFittedText(Label label, FontSet fonts, float textScale, Vector2 anchor, float angle, Color colour)
    {
        var boxX = (int)MathF.Round(label.Width * textScale);
        var boxY = (int)MathF.Round(label.Height * textScale);
        if (label.LastFit is not { } last || !ReferenceEquals(last.Text, label.Text) || last.BoxX != boxX || last.BoxY != boxY || last.Size != label.FontSize)
        {
            var fitted = fonts.Fit(label, textScale);
            last = (label.Text, boxX, boxY, label.FontSize, fitted);
            label.LastFit = last;
        }
        var fit = last.Fitted;
        var font = fonts.Fonts.GetFont(fit.PixelSize);
        var lines = fit.Text.Split('\n');
        var lineHeight = fit.Extent.Y / lines.Length;
        var down = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        for (var i = 0; i < lines.Length; i++)
        {
            var at = anchor + down * ((i - (lines.Length - 1) / 2f) * lineHeight);
            var measured = font.MeasureString(lines[i]);
            _batch.DrawString(font, lines[i], at, colour, angle, Origin(label.Alignment, new Vector2(measured.X, lineHeight)), Vector2.One);
        }
    }

    private static Vector2 Origin(TextAlignment alignment, Vector2 measured) => alignment switch
    {
        TextAlignment.Left => new Vector2(0, measured.Y / 2),
        TextAlignment.Right => new Vector2(measured.X, measured.Y / 2),
        _ => new Vector2(measured.X / 2, measured.Y / 2),
    };

    /// <summary>Sends the open run to the device.</summary>
    private void Flush()
    {
        switch (_run)
        {
            case Run.Triangles when _indexCount >= 3:
                if (_runClipped) _device.ScissorRectangle = _runClip;
                _device.BlendState = BlendState.NonPremultiplied;
                _device.DepthStencilState = DepthStencilState.None;
                _device.RasterizerState = _runClipped ? _clipping : _plain;
                _device.SamplerStates[0] = _runFilter == Graphics.FilterMode.Point ? SamplerState.PointClamp : SamplerState.LinearClamp;
                _effect.Texture = _runTexture;
                foreach (var pass in _effect.CurrentTechnique.Passes)
                {
                    pass.Apply();
                    _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
                    _drawCalls++;
                }
                break;
            case Run.Text:
                _batch.End();
                _drawCalls++;
                break;
        }
        _run = Run.None;
        _runTexture = null;
        _vertexCount = 0;
        _indexCount = 0;
    }

    private FontSet? FontFor(string path)
    {
        if (_fonts.TryGetValue(path, out var fs)) return fs;
        fs = FontSet.Create(_loadFont(path), _fallbackFonts.Where(f => f != path).Select(_loadFont));
        _fonts[path] = fs;
        return fs;
    }

    private static Vector3 V(NVector2 p) => new(p.X, p.Y, 0);
}
