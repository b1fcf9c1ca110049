/*
 * Callers reach this through Singleton's Instance, and its public methods pass a clip field to one
 * of three helpers: SetMainClip, PlayOnce or PlayLoop. The background clip is chosen and started
 * in OnStarted; later background calls only assign another clip to the main source. Cooking loops
 * go to their own source, so stopping one leaves the background alone.
 */
using Sizzlebun.Engine.Audio;

namespace Sizzlebun.Game.Shell;

/// <summary>
/// Every sound of the game: the main source on this object plays the background loop and the
/// short effects (which overlap and never change its clip); the in-game loop source plays one
/// cooking loop at a time. A clip the scene did not provide makes its operation do nothing.
/// </summary>
public class SoundManager : Singleton<SoundManager>
{
    public AudioSource? inGameLoopAudioSource;
    public bool isMultipleSounds;
    public bool isSound = true;
    public AudioClip? buttonClickSound;
    public AudioClip? saltSound;
    public AudioClip? eatingSound;
    public AudioClip? waterSound;
    public AudioClip? sparkleSound;
    public AudioClip? bellSound;
    public AudioClip? itemPlaceSound;
    public AudioClip? burningFireSound;
    public AudioClip? toasterSound;
    public AudioClip? sizzlingSound;
    public AudioClip? blenderSound;
    public AudioClip? menuBGSound;
    public AudioClip? gameBGSound;
    public AudioClip? endGameBGSound;

    /// <summary>
    /// Looked up on each use and null when the object has no AudioSource, so callers check it.
    /// </summary>
    private AudioSource? Main => SceneObject.GetBehaviour<AudioSource>();

    /// <summary>
    /// Singleton sets this flag only on an object it makes itself; this line covers an instance
    /// placed in the scene.
    /// </summary>
    protected override void OnCreated() => SceneObject.SurvivesSceneLoads = true;

    protected override void OnStarted()
    {
        if (isMultipleSounds) PlayMenuBackgroundSound();
        else PlayBackgroundSound();
        var main = Main;
        // Runs after the clip is chosen, and leaves a source that is already playing alone.
        if (main != null && !main.IsPlaying) main.Play();
    }

    public void PlayMenuBackgroundSound() => SetMainClip(menuBGSound);
    public void PlayBackgroundSound() => SetMainClip(gameBGSound);
    public void PlayEndGameSound() => SetMainClip(endGameBGSound);

    public void PlayButtonClickSound() => PlayOnce(buttonClickSound);
    public void PlaySaltSound() => PlayOnce(saltSound);
    public void PlayToasterClickSound() => PlayOnce(toasterSound);
    public void PlayEatingSound() => PlayOnce(eatingSound);
    public void PlayWaterSound() => PlayOnce(waterSound);
    public void PlaySparkleSound() => PlayOnce(sparkleSound);
    public void PlayItemPlaceSound() => PlayOnce(itemPlaceSound);
    public void PlayBurningFireSound() => PlayOnce(burningFireSound);

    public void PlaySizzlingSound() => PlayLoop(sizzlingSound);
    public void PlayBlenderSound() => PlayLoop(blenderSound);

    public void StopInGameLoop() => inGameLoopAudioSource?.Stop();

    public void PlayMuteSound()
    {
        isSound = false;
        if (Main != null) Main.Mute = true;
    }

    public void PlayUnMuteSound()
    {
        isSound = true;
        if (Main != null) Main.Mute = false;
    }

    /// <summary>
    /// A null clip keeps the one already on the source. Nothing here calls Play.
    /// </summary>
    private void SetMainClip(AudioClip? clip)
    {
        var main = Main;
        if (clip != null && main != null) main.Clip = clip;
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (clip != null) Main?.PlayOneShot(clip);
    }

    private void PlayLoop(AudioClip? clip)
    {
        var loop = inGameLoopAudioSource;
        if (loop == null) return;
        // Stopping comes before the clip check, so a missing clip still ends the previous loop:
        // with sizzling on and blenderSound null, PlayBlenderSound leaves silence.
        loop.Stop();
        if (clip == null) return;
        loop.Clip = clip;
        loop.Loop = true;
        loop.Play();
    }
}
