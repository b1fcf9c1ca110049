using System.Numerics;
using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// Lays its object's children out in cells, in child order: the first cell at local (0, 0),
/// x growing right by <see cref="CellWidth"/>, y growing down by <see cref="CellHeight"/>.
/// <see cref="MaxPerLine"/> cells per row (or column, with <see cref="GridArrangement.Vertical"/>);
/// 0 keeps them on one line. With <see cref="HideInactive"/> inactive children take no cell;
/// otherwise they keep theirs. Lays out once when it starts, and whenever told.
/// </summary>
public sealed class Grid : Behaviour
{
    public float CellWidth { get; set; } = 200;
    public float CellHeight { get; set; } = 200;
    public int MaxPerLine { get; set; }
    public GridArrangement Arrangement { get; set; } = GridArrangement.Horizontal;
    public bool HideInactive { get; set; } = true;

    protected override void OnStarted() => Reposition();

    public void Reposition()
    {
        var o = SceneObject;
        var index = 0;
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.IsBeingDestroyed || (HideInactive && !child.ActiveSelf)) continue;
            child.LocalPosition = new Vector3(CellPosition(index), child.LocalPosition.Z);
            index++;
        }
    }

    /// <summary>The local position of cell <paramref name="index"/>.</summary>
    public Vector2 CellPosition(int index)
    {
        int line, along;
        if (MaxPerLine <= 0) { line = 0; along = index; }
        else { line = index / MaxPerLine; along = index % MaxPerLine; }
        return Arrangement == GridArrangement.Horizontal
            ? new Vector2(along * CellWidth, -line * CellHeight)
            : new Vector2(line * CellWidth, -along * CellHeight);
    }
}
