namespace Sizzlebun.Game.Services;

/// <summary>Plays the cross-promotion video from a local file; the promotion content provides it.</summary>
public interface IVideoPlayer
{
    /// <summary>The local file to play.</summary>
    string Url { get; set; }

    void Play();
    void Stop();
}
