using Sizzlebun.Engine.Video;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.Services;

/// <summary>The engine's video player, as the services object drives it; silent while the game's sound is switched off.</summary>
public sealed class CrossPromoVideoPlayer : VideoPlayer, IVideoPlayer
{
    protected override void OnUpdate()
    {
        Muted = Singleton<GameManager>.Instance is { isSoundPaused: true };
        base.OnUpdate();
    }
}
