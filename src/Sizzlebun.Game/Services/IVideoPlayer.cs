namespace Sizzlebun.Game.Services;

/// <summary>Plays the cross-promotion video; the promotion content provides it.</summary>
public interface IVideoPlayer
{
    void Play();
    void Stop();
}
