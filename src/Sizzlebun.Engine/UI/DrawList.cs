namespace Sizzlebun.Engine.UI;

/// <summary>What a frame shows, in drawing order. Rebuilt each frame into the same buffers.</summary>
public sealed class DrawList
{
    internal DrawItem[] _items = new DrawItem[256];

    public int Count { get; internal set; }
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }

    /// <summary>The camera meshes are drawn through (null: the default 2-unit view at the origin).</summary>
    public Graphics.Camera? Camera { get; internal set; }

    public ref readonly DrawItem this[int index] => ref _items[index];

    internal ref DrawItem Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[Count++];
        item = default;
        return ref item;
    }
}
