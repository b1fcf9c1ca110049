using Sizzlebun.Engine.Video;

namespace Sizzlebun.Game.Services;

/// <summary>The engine's video player, as the services object drives it.</summary>
public sealed class CrossPromoVideoPlayer : VideoPlayer, IVideoPlayer
{
}
