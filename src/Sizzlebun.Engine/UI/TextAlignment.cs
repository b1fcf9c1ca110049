/*
 * Lists a label's alignments; DrawListChanges counts a switch between them as a change.
 */
namespace Sizzlebun.Engine.UI;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
