using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// A pressable control: sprite names for its states and the handlers the scene binds to it.
/// A disabled button shows its disabled sprite and ignores clicks. Presses come through the
/// <see cref="UI.HitArea"/> on the same object (added when missing); empty sprite names keep the
/// normal sprite.
/// </summary>
public sealed class Button : Behaviour
{
    private bool _isEnabled = true;

    public SpriteWidget? Target { get; set; }
    public string NormalSprite { get; set; } = "";
    public string HoverSprite { get; set; } = "";
    public string PressedSprite { get; set; } = "";
    public string DisabledSprite { get; set; } = "";
    public List<Action> OnClick { get; private set; } = [];

    /// <summary>The hit area on the same object that takes the presses; added when missing.</summary>
    public HitArea HitArea => SceneObject.GetBehaviour<HitArea>() ?? SceneObject.AddBehaviour<HitArea>();

    protected override void OnCreated() => _ = HitArea;

    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            _isEnabled = value;
            ShowState(false, false);
        }
    }

    /// <summary>Every state shows the same sprite.</summary>
    public void SetSprites(string all)
    {
        NormalSprite = HoverSprite = PressedSprite = DisabledSprite = all;
        ShowState(false, false);
    }

    /// <summary>Runs the bound handlers, in order, when the button is enabled.</summary>
    public void Click()
    {
        if (!_isEnabled || !IsActiveAndEnabled) return;
        foreach (var handler in OnClick.ToArray())
        {
            // One failing handler must not stop the others, nor the pointer routing that called it.
            try { handler(); }
            catch (Exception e) { Diagnostics.Log.Error($"a click handler of '{SceneObject.Name}' failed: {e}"); }
        }
    }

    internal void ShowState(bool hovered, bool pressed)
    {
        var target = Target ?? SceneObject.GetBehaviour<SpriteWidget>();
        if (target == null) return;
        var name = !_isEnabled ? DisabledSprite : pressed ? PressedSprite : hovered ? HoverSprite : NormalSprite;
        if (name.Length == 0) name = NormalSprite;
        if (name.Length > 0) target.SpriteName = name;
    }

    protected override void OnCopied(CopyMap map)
    {
        Target = map.Remap(Target);
        OnClick = [.. OnClick];
    }
}
