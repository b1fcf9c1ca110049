using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Storage;

namespace Sizzlebun.Game.Shell;

/// <summary>The running scene's preference store: every read and write goes straight to it.</summary>
internal static class GamePrefs
{
    public static PreferenceStore Store =>
        Scene.Active?.Services.Get<PreferenceStore>() ?? throw new InvalidOperationException("no preference store: the game is not running in a scene");
}
