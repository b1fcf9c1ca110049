namespace Sizzlebun.Window.Tests;

/// <summary>How <see cref="GameWindow"/> starts the program.</summary>
public sealed record GameLaunch
{
    public int Width { get; init; } = 960;
    public int Height { get; init; } = 540;

    /// <summary>Record the audio mix to <see cref="GameWindow.AudioFile"/> (OpenAL Soft's wave writer) instead of a silent device.</summary>
    public bool RecordAudio { get; init; }

    /// <summary>More program options (for instance "--test-texture-churn", "100").</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>Environment variables for the program (for instance a PATH whose xdg-open records what it is asked to open).</summary>
    public IReadOnlyDictionary<string, string> Environment { get; init; } = new Dictionary<string, string>();

    /// <summary>
    /// Start as a player who has never answered the consent question (the popup shows and the game
    /// waits). False: a returning player, whose stand-in ad networks never fill, so no ad covers the game.
    /// </summary>
    public bool NewPlayer { get; init; }

    /// <summary>Fills the data folder before the start (preferences, files); the folder is given.</summary>
    public Action<string>? PrepareData { get; init; }

    /// <summary>The frame that counts as settled (the window has its final size and a whole picture); null: the default check.</summary>
    public Func<Frame, bool>? Settled { get; init; }
}
