namespace Sizzlebun.Engine.UI;

/// <summary>A placement that depends on the window's size; its <see cref="UIRoot"/> applies it again whenever that changes.</summary>
internal interface IRootLayout
{
    void ApplyLayout(UIRoot root);
}
