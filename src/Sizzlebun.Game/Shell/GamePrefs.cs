using Sizzlebun.Engine.Storage;

namespace Sizzlebun.Game.Shell;

/// <summary>The current scene's preference store: every read and write goes straight to it.</summary>
internal static class GamePrefs
{
    public static PreferenceStore Store =>
        PerScene.Current("the preference store").Services.Get<PreferenceStore>() ?? throw new InvalidOperationException("no preference store: the host of this scene provides none");
}
