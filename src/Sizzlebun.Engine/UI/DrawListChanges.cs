using System.Numerics;
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// Tells a host whether a frame's <see cref="DrawList"/> would draw anything other than the last
/// one it drew, so a still screen is not drawn again. It keeps its own copy of what was drawn —
/// every item's place, tint, clip and picture, the version and size of each texture (an upload, a
/// video frame), each label's text and font, each mesh's version, vertices and transform — and
/// compares the new list with it item by item. It also tells which places in the list changed,
/// so a host can draw again only where something did. Nothing is allocated once the copy has
/// grown to the longest list.
/// </summary>
public sealed class DrawListChanges
{
    private struct Texels
    {
        public bool Known;
        public (int X, int Y, int Width, int Height) Rect;
    }

    private struct Seen
    {
        public DrawItem Item;
        public int TextureVersion, TextureWidth, TextureHeight;
        public FilterMode Filter;
        public string? Text, FontPath;
        public float FontSize;
        public TextAlignment Alignment;
        public int MeshVersion;
        public int MeshHash;
        public Matrix4x4 MeshWorld;
    }

    private Seen[] _seen = new Seen[256];
    private int[] _changed = new int[256];
    private Texels[] _texels = new Texels[256];
    private int _changedCount;
    private int _count = -1;
    private int _screenWidth, _screenHeight;
    private Matrix4x4 _meshView;

    /// <summary>
    /// Whether <paramref name="list"/> differs from the list last passed here (always true the
    /// first time and after <see cref="Forget"/>); the list becomes the one to compare against.
    /// </summary>
    public bool Changed(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var whole = _count < 0 || _screenWidth != list.ScreenWidth || _screenHeight != list.ScreenHeight;
        var meshView = MeshView(list);
        if (!whole && HasMeshes(list) && meshView != _meshView) whole = true;
        var changed = whole || _count != list.Count;
        if (_seen.Length < list.Count) Array.Resize(ref _seen, Math.Max(list.Count, _seen.Length * 2));
        if (_changed.Length < list.Count) Array.Resize(ref _changed, Math.Max(list.Count, _changed.Length * 2));
        if (_texels.Length < list.Count) Array.Resize(ref _texels, Math.Max(list.Count, _texels.Length * 2));
        _changedCount = 0;
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            ref var seen = ref _seen[i];
            if (!whole && i < _count && Same(item, seen, anyVersion: false)) continue;
            changed = true;
            _changed[_changedCount++] = i;
            // The same item over a picture that changed in part (a bite): which texels did.
            ref var texels = ref _texels[i];
            texels.Known = !whole && i < _count && item.Texture is { } t && Same(item, seen, anyVersion: true) && t.ChangedSince(seen.TextureVersion, out texels.Rect);
            Record(item, ref seen);
        }
        WholeChanged = whole;
        PreviousCount = Math.Max(_count, 0);
        // Releases what the longer list held, so a gone texture or label is not kept alive here.
        for (var i = list.Count; i < _count; i++) _seen[i] = default;
        _count = list.Count;
        _screenWidth = list.ScreenWidth;
        _screenHeight = list.ScreenHeight;
        _meshView = meshView;
        return changed;
    }

    /// <summary>
    /// Whether the last <see cref="Changed"/> found the whole screen changed: the first list, one
    /// after <see cref="Forget"/>, a new screen size or a moved camera.
    /// </summary>
    public bool WholeChanged { get; private set; }

    /// <summary>The places in the last list that differ from the list before it (all of them when <see cref="WholeChanged"/>).</summary>
    public ReadOnlySpan<int> ChangedItems => _changed.AsSpan(0, _changedCount);

    /// <summary>
    /// Whether only the picture of the item at <paramref name="place"/> (one of <see cref="ChangedItems"/>)
    /// changed, and only the texels given (x, y from the picture's bottom row, width, height; empty
    /// when none did): its place, tint, clip and picture are as before. False when the item changed
    /// otherwise or its picture's changes are not known in part: then all of it may differ.
    /// </summary>
    public bool OnlyTexelsChanged(int place, out (int X, int Y, int Width, int Height) texels)
    {
        texels = default;
        if ((uint)place >= (uint)_count || !_texels[place].Known) return false;
        texels = _texels[place].Rect;
        return true;
    }

    /// <summary>How many items the list before the last one held: places past the last list's end are gone.</summary>
    public int PreviousCount { get; private set; }

    /// <summary>Makes the next <see cref="Changed"/> true (the screen was exposed, resized or lost).</summary>
    public void Forget() => _count = -1;

    private static bool HasMeshes(DrawList list)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].Kind == DrawKind.Mesh) return true;
        return false;
    }

    // Meshes are placed through the camera at draw time: its place and size are part of the picture.
    private static Matrix4x4 MeshView(DrawList list)
    {
        var camera = list.Camera;
        if (camera == null) return Matrix4x4.Identity;
        var p = camera.SceneObject.Position;
        return Matrix4x4.CreateScale(camera.HalfHeight) * Matrix4x4.CreateTranslation(p);
    }

    // With anyVersion, the pictures' pixels may differ: all else is compared.
    private static bool Same(in DrawItem item, in Seen seen, bool anyVersion)
    {
        ref readonly var was = ref seen.Item;
        if (item.Kind != was.Kind || item.Texture != was.Texture || item.Tint != was.Tint || item.Alpha != was.Alpha
            || item.BottomLeft != was.BottomLeft || item.BottomRight != was.BottomRight || item.TopRight != was.TopRight || item.TopLeft != was.TopLeft
            || item.Clipped != was.Clipped || (item.Clipped && item.ClipRect != was.ClipRect)
            || item.Label != was.Label || item.TextScale != was.TextScale || item.Mesh != was.Mesh)
            return false;
        if (item.Texture is { } t && ((!anyVersion && t.Version != seen.TextureVersion) || t.Width != seen.TextureWidth || t.Height != seen.TextureHeight || t.Filter != seen.Filter || t.IsDestroyed))
            return false;
        if (item.Label is { } l && (!string.Equals(l.Text, seen.Text, StringComparison.Ordinal) || l.FontPath != seen.FontPath || l.FontSize != seen.FontSize || l.Alignment != seen.Alignment))
            return false;
        if (item.Mesh is { } m && (m.Mesh is not { } mesh || mesh.Version != seen.MeshVersion || Hash(mesh) != seen.MeshHash || m.SceneObject.LocalToWorld != seen.MeshWorld))
            return false;
        return true;
    }

    private static void Record(in DrawItem item, ref Seen seen)
    {
        seen = default;
        seen.Item = item;
        if (item.Texture is { } t)
        {
            seen.TextureVersion = t.Version;
            seen.TextureWidth = t.Width;
            seen.TextureHeight = t.Height;
            seen.Filter = t.Filter;
        }
        if (item.Label is { } l)
        {
            seen.Text = l.Text;
            seen.FontPath = l.FontPath;
            seen.FontSize = l.FontSize;
            seen.Alignment = l.Alignment;
        }
        if (item.Mesh is { Mesh: { } mesh } m)
        {
            seen.MeshVersion = mesh.Version;
            seen.MeshHash = Hash(mesh);
            seen.MeshWorld = m.SceneObject.LocalToWorld;
        }
    }

    // Meshes edited in place without a version bump still count: their vertices are few.
    private static int Hash(Mesh mesh)
    {
        var h = new HashCode();
        h.Add(mesh.Vertices.Length);
        h.Add(mesh.Triangles.Length);
        foreach (var v in mesh.Vertices) h.Add(v);
        foreach (var uv in mesh.UV) h.Add(uv);
        foreach (var t in mesh.Triangles) h.Add(t);
        return h.ToHashCode();
    }
}
