/*
 * Walks the scene tree from its roots and turns what it finds into DrawItems. Build fixes the
 * camera, the world-to-screen matrix and a base panel state, then Visit goes down the tree,
 * pushing a PanelState for an enabled UIPanel so that its depth, alpha and clip reach the objects
 * below. The Add methods append items to the shared List, and Sort puts them in drawing order
 * last. Build returns that same List on each call, so its contents hold only until the next Build,
 * and two builds on one instance must not overlap.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// Reads the scene into a <see cref="DrawList"/>: every enabled widget, mesh renderer, sprite
/// renderer and particle effect of an active object, placed on the screen through the scene
/// camera, sorted by panel depth, then depth (a material's render queue, when set, stands in for
/// a renderer's depth), then creation order; the particles of one effect in emission order.
/// Reading never changes the scene; the buffers are reused.
/// </summary>
public sealed class DrawListBuilder
{
    /// <summary>
    /// Set by Build before the first Visit; the methods that place quads rely on it being current.
    /// </summary>
    private Matrix4x4 _worldToScreen;
    private SortKey[] _keys = new SortKey[256];
    private SortKey[] _scratch = new SortKey[256];
    /// <summary>
    /// Trades places with the list's own array after each sort that moved something, so do not hold
    /// on to either array between builds.
    /// </summary>
    private DrawItem[] _sorted = new DrawItem[256];

    private struct SortKey
    {
        public int PanelDepth;
        public int Depth;
        public long Order;
        /// <summary>
        /// Position in the unsorted items. Sort moves only the small keys and uses this at the end
        /// to fetch the full items.
        /// </summary>
        public int Index;

        /// <summary>
        /// Strictly before: equal keys give false both ways, and the merge in Sort needs that to
        /// keep ties in place.
        /// </summary>
        public readonly bool Before(in SortKey other)
        {
            if (PanelDepth != other.PanelDepth) return PanelDepth < other.PanelDepth;
            if (Depth != other.Depth) return Depth < other.Depth;
            return Order < other.Order;
        }
    }
    /// <summary>
    /// The top entry applies to the object being visited. Build puts a base entry at the bottom, so
    /// Peek finds one even outside a panel.
    /// </summary>
    private readonly Stack<PanelState> _panels = new();

    private readonly record struct PanelState(int Depth, float Alpha, bool Clipped, Vector4 Clip);

    public DrawList List { get; } = new();

    public DrawList Build(Scene scene)
    {
        var list = List;
        // Only the count is reset. The array is kept, and DrawList.Add clears each slot as it
        // hands it out.
        list.Count = 0;
        list.ScreenWidth = scene.ScreenWidth;
        list.ScreenHeight = scene.ScreenHeight;
        var camera = SceneCamera(scene);
        list.Camera = camera;
        // Visit does not pop when an exception cuts it short, so entries from a failed build could
        // still be here.
        _panels.Clear();
        _panels.Push(new PanelState(0, 1f, false, default));
        var roots = scene.Roots;
        _worldToScreen = WorldToScreen(camera, scene);
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], camera, scene);
        Sort(list);
        return list;
    }

    /// <summary>The camera of the object tagged "Camera", else the first active camera.</summary>
    public static Camera? SceneCamera(Scene scene)
    {
        var tagged = scene.FindWithTag("Camera")?.GetBehaviour<Camera>();
        // A tagged camera that is inactive or disabled is passed over. The search may also find
        // nothing, and callers then use the default view.
        return tagged is { IsActiveAndEnabled: true } ? tagged : scene.FindObjectOfType<Camera>();
    }

    /// <summary>
    /// Adds an object's own items before those of its children, which is the order that remains
    /// when sort keys are equal.
    /// </summary>
    private void Visit(SceneObject o, Camera? camera, Scene scene)
    {
        // Ends this branch: the children of an inactive object are not visited either.
        if (!o.ActiveInHierarchy) return;
        var pushed = false;
        var behaviours = o._behaviours;
        // Runs before the drawing loop so that a panel also covers behaviours listed ahead of it.
        // Only the first enabled panel of an object counts.
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is UIPanel { Enabled: true } panel)
            {
                var outer = _panels.Peek();
                var clipped = outer.Clipped;
                var clip = outer.Clip;
                if (panel.Clip)
                {
                    // ClipOffset is the centre of the view in the panel's local units: offset 10
                    // with size 100 clips from -40 to 60.
                    var half = panel.ViewSize / 2;
                    var r = ScreenRect(o, camera, scene, panel.ClipOffset - half, panel.ClipOffset + half);
                    // An inner clip can only narrow the one around it, never widen it.
                    clip = clipped ? Intersect(clip, r) : r;
                    clipped = true;
                }
                // Alpha multiplies down the tree, so 0.5 inside 0.5 gives 0.25. Depth is not added
                // up: a nested panel sorts by its own depth alone.
                _panels.Push(new PanelState(panel.Depth, outer.Alpha * panel.Alpha, clipped, clip));
                pushed = true;
                break;
            }

        var state = _panels.Peek();
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Enabled) continue;
            if (b is Widget w) AddWidget(w, o, camera, scene, state);
            else if (b is MeshRenderer m && m.Mesh != null) AddMesh(m, state);
            else if (b is SpriteRenderer s) AddSprite(s, o, state);
            else if (b is ParticleSystem p) AddParticles(p, o, state);
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], camera, scene);
        // Restores the outer panel for the siblings that follow.
        if (pushed) _panels.Pop();
    }

    /// <summary>
    /// Adds one item for a texture, sprite or label. Each early return must stay ahead of List.Add,
    /// because Add already counts the slot it returns.
    /// </summary>
    private void AddWidget(Widget w, SceneObject o, Camera? camera, Scene scene, PanelState panel)
    {
        var alpha = w.Alpha * panel.Alpha;
        if (alpha <= 0f) return;
        Texture? texture = null;
        Label? label = null;
        switch (w)
        {
            case TextureWidget tw:
                texture = tw.Texture;
                if (texture == null) return;
                break;
            case SpriteWidget sw:
                texture = sw.Atlas?.GetSprite(sw.SpriteName);
                if (texture == null) return;
                break;
            case Label l:
                if (string.IsNullOrEmpty(l.Text)) return;
                label = l;
                break;
            default:
                return;
        }
        // The pivot is the share of the size lying left of and below the object's origin: pivot
        // 0.5 with width 100 runs from -50 to 50.
        var x0 = -w.Pivot.X * w.Width;
        var x1 = x0 + w.Width;
        var y0 = -w.Pivot.Y * w.Height;
        var y1 = y0 + w.Height;
        // The left matrix of a product applies first, so the object's own placement must stand
        // before the screen mapping.
        var world = o.LocalToWorld;
        // One matrix from the widget's space to screen pixels, then four cheap corner transforms.
        var toScreen = world * _worldToScreen;
        // Text can reach beyond its box, so labels are tested with their measured extent as well.
        if (label == null ? !Visible(x0, y0, x1, y1, toScreen, panel) : !TextVisible(label, x0, y0, x1, y1, toScreen, panel)) return;
        // This refers into the list's array, which a later Add may replace, so fill it completely
        // before adding another item.
        ref var item = ref List.Add();
        item.Kind = label != null ? DrawKind.Text : DrawKind.Picture;
        item.Texture = texture;
        item.Label = label;
        item.Tint = w.Tint;
        item.Alpha = alpha;
        item.Clipped = panel.Clipped;
        item.ClipRect = panel.Clip;
        item.PanelDepth = panel.Depth;
        item.Depth = w.Depth;
        item.Order = w._order;
        item.BottomLeft = Corner(x0, y0, toScreen);
        item.BottomRight = Corner(x1, y0, toScreen);
        item.TopRight = Corner(x1, y1, toScreen);
        item.TopLeft = Corner(x0, y1, toScreen);
        // Screen pixels per local unit, measured along the bottom edge so that turning the label
        // does not change it. Width 100 drawn 200 pixels long gives 2; a width of zero gives 0
        // instead of a division by zero.
        item.TextScale = w.Width > 0 ? Vector2.Distance(item.BottomLeft, item.BottomRight) / w.Width : 0;
    }

    /// <summary>
    /// Meshes get no corners and no visibility test here; they are drawn through the list's Camera
    /// instead.
    /// </summary>
    private void AddMesh(MeshRenderer m, PanelState panel)
    {
        ref var item = ref List.Add();
        item.Kind = DrawKind.Mesh;
        item.Mesh = m;
        item.Texture = m.Material?.MainTexture;
        item.Tint = m.Material?.Color ?? Color32.White;
        item.Alpha = panel.Alpha;
        item.Clipped = panel.Clipped;
        item.ClipRect = panel.Clip;
        item.PanelDepth = panel.Depth;
        item.Depth = DepthOf(m);
        item.Order = m._order;
    }

    /// <summary>
    /// RendererDepth marks a material without a queue of its own; then, or with no material, the
    /// renderer's depth is used.
    /// </summary>
    private static int DepthOf(IRenderer r) =>
        r.Material is { RenderQueue: not Material.RendererDepth } material ? material.RenderQueue : r.Depth;

    /// <summary>
    /// Treats 255 as one, so white leaves the other colour unchanged and the result always fits a
    /// byte. 128 times 128 gives 64, rounded down.
    /// </summary>
    private static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private void AddSprite(SpriteRenderer s, SceneObject o, PanelState panel)
    {
        var texture = s.Sprite;
        var size = s.DrawSize;
        // A negative size passes and mirrors the picture: width -100 with pivot 0.5 runs from 50
        // to -50.
        if (texture == null || size.X == 0 || size.Y == 0 || panel.Alpha <= 0f) return;
        var x0 = -s.Pivot.X * size.X;
        var y0 = -s.Pivot.Y * size.Y;
        var tint = s.Material == null ? s.Color : Multiply(s.Color, s.Material.Color);
        AddQuad(texture, tint, panel, DepthOf(s), s._order, x0, y0, x0 + size.X, y0 + size.Y, o.LocalToWorld * _worldToScreen);
    }

    /// <summary>
    /// The particles of an effect share one depth and order, so they tie in the sort and keep the
    /// index order in which they are added here.
    /// </summary>
    private void AddParticles(ParticleSystem p, SceneObject o, PanelState panel)
    {
        var material = p.Renderer.Material;
        var texture = material?.MainTexture;
        // A missing material also leaves the texture null, so the material is known to exist after
        // this line.
        if (texture == null || p.ParticleCount == 0 || panel.Alpha <= 0f) return;
        var toScreen = o.LocalToWorld * _worldToScreen;
        var depth = DepthOf(p.Renderer);
        for (var i = 0; i < p.ParticleCount; i++)
        {
            var particle = p.GetParticle(i);
            var progress = particle.Progress;
            // Half the size, because the quad is laid out around the particle's position as its
            // centre.
            var half = p.SizeAt(progress) / 2;
            if (half <= 0) continue;
            var c = particle.Position;
            AddQuad(texture, Multiply(p.ColorAt(progress), material!.Color), panel, depth, p._order, c.X - half, c.Y - half, c.X + half, c.Y + half, toScreen);
        }
    }

    /// <summary>
    /// Shared by sprites and particles. The colour's own alpha stays in Tint, while Alpha carries
    /// only the panel's.
    /// </summary>
    private void AddQuad(Texture texture, Color32 tint, PanelState panel, int depth, long order, float x0, float y0, float x1, float y1, in Matrix4x4 toScreen)
    {
        if (!Visible(x0, y0, x1, y1, toScreen, panel)) return;
        ref var item = ref List.Add();
        item.Kind = DrawKind.Picture;
        item.Texture = texture;
        item.Tint = tint;
        item.Alpha = panel.Alpha;
        item.Clipped = panel.Clipped;
        item.ClipRect = panel.Clip;
        item.PanelDepth = panel.Depth;
        item.Depth = depth;
        item.Order = order;
        item.BottomLeft = Corner(x0, y0, toScreen);
        item.BottomRight = Corner(x1, y0, toScreen);
        item.TopRight = Corner(x1, y1, toScreen);
        item.TopLeft = Corner(x0, y1, toScreen);
    }

    // What lies wholly off the screen or outside its panel's clip is left out of the list, so
    // nothing unseen costs the renderer anything (long text least of all).
    private bool Visible(float x0, float y0, float x1, float y1, in Matrix4x4 toScreen, PanelState panel)
    {
        var a = Corner(x0, y0, toScreen);
        var b = Corner(x1, y0, toScreen);
        var c = Corner(x1, y1, toScreen);
        var d = Corner(x0, y1, toScreen);
        // Turned or mirrored objects can put their corners in any order, so the test uses the
        // upright box around all four. It may keep a turned quad of which only the box reaches the
        // screen.
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        float left = 0, top = 0, right = List.ScreenWidth, bottom = List.ScreenHeight;
        if (panel.Clipped)
        {
            left = MathF.Max(left, panel.Clip.X);
            top = MathF.Max(top, panel.Clip.Y);
            right = MathF.Min(right, panel.Clip.X + panel.Clip.Z);
            bottom = MathF.Min(bottom, panel.Clip.Y + panel.Clip.W);
        }
        return hi.X > left && lo.X < right && hi.Y > top && lo.Y < bottom;
    }

    // The renderer lines text up on the label's box by its alignment and centres it vertically.
    private bool TextVisible(Label label, float x0, float y0, float x1, float y1, in Matrix4x4 toScreen, PanelState panel)
    {
        var extent = label.TextExtent();
        var middle = (y0 + y1) / 2;
        // Centred text 140 wide on a box from 0 to 100 runs from -20 to 120.
        var (left, right) = label.Alignment switch
        {
            TextAlignment.Left => (x0, x0 + extent.X),
            TextAlignment.Right => (x1 - extent.X, x1),
            _ => ((x0 + x1 - extent.X) / 2, (x0 + x1 + extent.X) / 2),
        };
        // Tests the box and the text together, so a label stays while either could be seen.
        return Visible(MathF.Min(left, x0), MathF.Min(middle - extent.Y / 2, y0), MathF.Max(right, x1), MathF.Max(middle + extent.Y / 2, y1), toScreen, panel);
    }

    /// <summary>World units to screen pixels from the top-left, as <see cref="ToScreen"/> maps them (the camera does not turn).</summary>
    public static Matrix4x4 WorldToScreen(Camera? camera, Scene scene)
    {
        // Without a camera the screen height spans 2 world units: at 600 pixels one unit covers
        // 300. The Max keeps a height of zero from dividing by zero.
        var upp = camera?.UnitsPerPixel ?? 2f / Math.Max(1, scene.ScreenHeight);
        var c = camera?.SceneObject.Position ?? Vector3.Zero;
        // Order matters: bring the camera to the origin, scale to pixels while flipping y, then
        // move the origin to mid-screen. At 800 by 600 without a camera, world (1, 1) lands on
        // (700, 0).
        return Matrix4x4.CreateTranslation(-c.X, -c.Y, 0)
            * Matrix4x4.CreateScale(1 / upp, -1 / upp, 1)
            * Matrix4x4.CreateTranslation(scene.ScreenWidth / 2f, scene.ScreenHeight / 2f, 0);
    }

    /// <summary>
    /// Leaves out z and the perspective divide, as the points passed in lie at local z 0.
    /// </summary>
    private static Vector2 Corner(float x, float y, in Matrix4x4 m) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    /// <summary>A local point of an object on the screen, in pixels from the top-left.</summary>
    public static Vector2 ToScreen(Vector3 local, Matrix4x4 world, Camera? camera, Scene scene)
    {
        var w = Vector3.Transform(local, world);
        Vector3 p;
        if (camera != null)
        {
            p = camera.WorldToScreenPoint(w);
        }
        else
        {
            var unitsPerPixel = 2f / Math.Max(1, scene.ScreenHeight);
            p = new Vector3(w.X / unitsPerPixel + scene.ScreenWidth / 2f, w.Y / unitsPerPixel + scene.ScreenHeight / 2f, 0);
        }
        // Both branches count y upwards from the bottom, so it is turned over here.
        return new Vector2(p.X, scene.ScreenHeight - p.Y);
    }

    /// <summary>A screen point (pixels from the lower-left) in an object's local space (z ignored).</summary>
    public static Vector2 ScreenToLocal(Vector2 screen, SceneObject o, Scene scene)
    {
        var camera = SceneCamera(scene);
        Vector3 world;
        if (camera != null) world = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        else
        {
            var unitsPerPixel = 2f / Math.Max(1, scene.ScreenHeight);
            world = new Vector3((screen.X - scene.ScreenWidth / 2f) * unitsPerPixel, (screen.Y - scene.ScreenHeight / 2f) * unitsPerPixel, 0);
        }
        // A screen point has no depth, so it takes the object's own z before going back into local
        // space.
        var local = o.InverseTransformPoint(world with { Z = o.Position.Z });
        return new Vector2(local.X, local.Y);
    }

    internal static Vector4 ScreenRect(SceneObject o, Camera? camera, Scene scene, Vector2 min, Vector2 max)
    {
        var world = o.LocalToWorld;
        var a = ToScreen(new Vector3(min, 0), world, camera, scene);
        var b = ToScreen(new Vector3(max, 0), world, camera, scene);
        // The y flip makes the local top the smaller screen y, so the corners are put in order
        // again before the size is taken.
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        return new Vector4(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    private static Vector4 Intersect(Vector4 a, Vector4 b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Z, b.X + b.Z);
        var y1 = MathF.Min(a.Y + a.W, b.Y + b.W);
        // Rectangles that do not overlap give a size of zero, not a negative one: 0 to 10 against
        // 20 to 30 gives x 20, width 0.
        return new Vector4(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // Array.Sort with a comparer allocates a delegate per call; this merge sort of small keys
    // into reused buffers does not, and it is stable, so equal keys keep their visit order.
    private void Sort(DrawList list)
    {
        var n = list.Count;
        if (n < 2) return;
        if (_keys.Length < n)
        {
            // At least doubles, so a slowly growing scene does not allocate each frame: 257 items
            // take 256 keys to 512.
            var size = Math.Max(n, _keys.Length * 2);
            _keys = new SortKey[size];
            _scratch = new SortKey[size];
        }
        var items = list._items;
        var sorted = true;
        for (var i = 0; i < n; i++)
        {
            ref readonly var item = ref items[i];
            _keys[i] = new SortKey { PanelDepth = item.PanelDepth, Depth = item.Depth, Order = item.Order, Index = i };
            if (i > 0 && _keys[i].Before(_keys[i - 1])) sorted = false;
        }
        // Items already in order stay where they are, and the list keeps its array.
        if (sorted) return;

        var from = _keys;
        var to = _scratch;
        // Merges runs of 1, 2, 4 and so on from one buffer into the other, so five items take
        // three passes. The swap after each pass leaves the newest result in from.
        for (var width = 1; width < n; width *= 2)
        {
            for (var lo = 0; lo < n; lo += 2 * width)
            {
                // The limits cover a short last run: with n 5 and width 2, the run at 4 has mid
                // and hi both 5 and is simply copied.
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi) to[k++] = from[b].Before(from[a]) ? from[b++] : from[a++];
                while (a < mid) to[k++] = from[a++];
                while (b < hi) to[k++] = from[b++];
            }
            (from, to) = (to, from);
        }

        // Sized to the list's whole array, not to n, so the list never gets a smaller array from
        // the swap.
        if (_sorted.Length < items.Length) _sorted = new DrawItem[items.Length];
        for (var i = 0; i < n; i++) _sorted[i] = items[from[i].Index];
        // Swap the buffers rather than copying back; both stay owned by this builder.
        list._items = _sorted;
        _sorted = items;
    }
}
