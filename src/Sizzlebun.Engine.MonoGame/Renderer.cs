using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sizzlebun.Engine.UI;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace Sizzlebun.Engine.MonoGame;

/// <summary>
/// Draws a <see cref="DrawList"/>: pictures and meshes as textured triangles in screen pixels,
/// text through FontStashSharp, each item cut to its panel's clip rectangle.
/// </summary>
internal sealed class Renderer
{
    private readonly GraphicsDevice _device;
    private readonly TextureCache _textures;
    private readonly RendererStats _stats;
    private readonly BasicEffect _effect;
    private readonly SpriteBatch _batch;
    private readonly Func<string, byte[]?> _loadFont;
    private readonly Dictionary<string, FontSystem?> _fonts = [];
    private readonly RasterizerState _clipping = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState _plain = new() { CullMode = CullMode.None };
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[64];
    private int[] _indices = new int[96];

    public Renderer(GraphicsDevice device, TextureCache textures, RendererStats stats, Func<string, byte[]?> loadFont)
    {
        _stats = stats;
        _device = device;
        _textures = textures;
        _loadFont = loadFont;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _batch = new SpriteBatch(device);
    }

    public void Draw(DrawList list)
    {
        _textures.Release();
        _stats.DrawCalls = 0;
        _device.Clear(Color.Black);
        var w = _device.PresentationParameters.BackBufferWidth;
        var h = _device.PresentationParameters.BackBufferHeight;
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, w, h, 0, 0, 1);
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            var clipped = item.Clipped;
            if (clipped)
            {
                var r = item.ClipRect;
                var rect = Rectangle.Intersect(new Rectangle((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Z), (int)MathF.Ceiling(r.W)), new Rectangle(0, 0, w, h));
                if (rect.Width <= 0 || rect.Height <= 0) continue;
                _device.ScissorRectangle = rect;
            }
            switch (item.Kind)
            {
                case DrawKind.Picture:
                    DrawPicture(item, clipped);
                    break;
                case DrawKind.Mesh:
                    DrawMesh(item, list, clipped);
                    break;
                case DrawKind.Text:
                    DrawText(item, clipped);
                    break;
            }
        }
    }

    private static Color Tint(in DrawItem item) =>
        new(item.Tint.R, item.Tint.G, item.Tint.B, (byte)Math.Clamp(item.Tint.A * item.Alpha, 0, 255));

    private void DrawPicture(in DrawItem item, bool clipped)
    {
        if (item.Texture == null || item.Texture.IsDestroyed) return;
        var color = Tint(item);
        _vertices[0] = new VertexPositionColorTexture(V(item.BottomLeft), color, new Vector2(0, 1));
        _vertices[1] = new VertexPositionColorTexture(V(item.BottomRight), color, new Vector2(1, 1));
        _vertices[2] = new VertexPositionColorTexture(V(item.TopRight), color, new Vector2(1, 0));
        _vertices[3] = new VertexPositionColorTexture(V(item.TopLeft), color, new Vector2(0, 0));
        _indices[0] = 0; _indices[1] = 1; _indices[2] = 2; _indices[3] = 0; _indices[4] = 2; _indices[5] = 3;
        Submit(_textures.Get(item.Texture)!, item.Texture.Filter, 4, 2, clipped);
    }

    private void DrawMesh(in DrawItem item, DrawList list, bool clipped)
    {
        var renderer = item.Mesh!;
        var mesh = renderer.Mesh;
        if (mesh == null || item.Texture == null || item.Texture.IsDestroyed || mesh.Vertices.Length == 0) return;
        var n = mesh.Vertices.Length;
        if (_vertices.Length < n) _vertices = new VertexPositionColorTexture[n];
        if (_indices.Length < mesh.Triangles.Length) _indices = new int[mesh.Triangles.Length];
        var world = renderer.SceneObject.LocalToWorld;
        var scene = renderer.Scene;
        var color = Tint(item);
        for (var v = 0; v < n; v++)
        {
            var p = DrawListBuilder.ToScreen(mesh.Vertices[v], world, list.Camera, scene);
            var uv = v < mesh.UV.Length ? mesh.UV[v] : NVector2.Zero;
            _vertices[v] = new VertexPositionColorTexture(V(p), color, new Vector2(uv.X, 1 - uv.Y));
        }
        Array.Copy(mesh.Triangles, _indices, mesh.Triangles.Length);
        Submit(_textures.Get(item.Texture)!, item.Texture.Filter, n, mesh.Triangles.Length / 3, clipped);
    }

    private void Submit(Texture2D texture, Graphics.FilterMode filter, int vertexCount, int triangles, bool clipped)
    {
        if (triangles <= 0) return;
        _device.BlendState = BlendState.NonPremultiplied;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = clipped ? _clipping : _plain;
        _device.SamplerStates[0] = filter == Graphics.FilterMode.Point ? SamplerState.PointClamp : SamplerState.LinearClamp;
        _effect.Texture = texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, vertexCount, _indices, 0, triangles);
            _stats.DrawCalls++;
        }
    }

    private void DrawText(in DrawItem item, bool clipped)
    {
        var label = item.Label!;
        var fonts = FontFor(label.FontPath);
        if (fonts == null) return;
        var pixelSize = Math.Max(4f, label.FontSize * item.TextScale);
        var font = fonts.GetFont(pixelSize);
        var measured = font.MeasureString(label.Text);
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
        var origin = label.Alignment switch
        {
            TextAlignment.Left => new Vector2(0, measured.Y / 2),
            TextAlignment.Right => new Vector2(measured.X, measured.Y / 2),
            _ => new Vector2(measured.X / 2, measured.Y / 2),
        };
        var c = Tint(item);
        var premultiplied = new Color((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);
        _batch.Begin(SpriteSortMode.Immediate, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, clipped ? _clipping : _plain);
        _batch.DrawString(font, label.Text, new Vector2(anchor.X, anchor.Y), premultiplied, angle, origin, Vector2.One);
        _batch.End();
        _stats.DrawCalls++;
    }

    private FontSystem? FontFor(string path)
    {
        if (_fonts.TryGetValue(path, out var fs)) return fs;
        var bytes = _loadFont(path);
        if (bytes != null)
        {
            fs = new FontSystem();
            fs.AddFont(bytes);
        }
        _fonts[path] = fs;
        return fs;
    }

    private static Vector3 V(NVector2 p) => new(p.X, p.Y, 0);
}
