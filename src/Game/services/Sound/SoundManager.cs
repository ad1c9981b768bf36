using System.Collections;
using Quorvel.Engine;
using Quorvel.Game;

/// <summary>
/// The sound player: the lobby and core-game music, faded in over a second, and one operation per sound effect,
/// played on the first idle effect source while the sound setting is on (skipped when every source is busy).
/// One long-lived copy; a second copy made when the boot scene is entered again removes its object.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const float FadeStartVolume = 0.05f;
    public const float FadeSeconds = 1f;

    /// <summary>The music source (looping).</summary>
    public AudioSource? music;

    /// <summary>The effect sources, in order.</summary>
    public List<AudioSource> sfxs = [];

    public AudioClip? lobbyClip;
    public float lobbyClipVolume = 1f;
    public AudioClip? coreGameClip;
    public float coreGameClipVolume = 1f;
    public AudioClip? clickClip;
    public float clickClipVolume = 1f;
    public AudioClip? coinClip;
    public float coinClipVolume = 0.8f;
    public AudioClip? coinSpawnClip;
    public float coinSpawnClipVolume = 0.8f;
    public AudioClip? collectClip;
    public float collectClipVolume = 0.8f;
    public AudioClip? flyClip;
    public float flyClipVolume = 0.8f;
    public AudioClip? footerPagingClip;
    public float footerPagingClipVolume = 1f;
    public AudioClip? popupOpenClip;
    public float popupOpenClipVolume = 1f;
    public AudioClip? buttonClickClip;
    public float buttonClickClipVolume = 1f;
    public AudioClip? confettiClip;
    public float confettiClipVolume = 1f;
    public AudioClip? tileClickClip;
    public float tileClickClipVolume = 1f;
    public AudioClip? trainRideClip;
    public float trainRideClipVolume = 1f;
    public AudioClip? cartTaskCompletedClip;
    public float cartTaskCompletedClipVolume = 1f;
    public AudioClip? LevelPassClip;
    public float LevelPassClipVolume = 1f;

    private StepSequence? _fade;
    private bool _isCopy;

    private static SoundManager? _instance;

    public static SoundManager? Instance => _instance;

    /// <summary>Builds the sound player on an object: the music source, the effect sources and the game's clips.</summary>
    public static SoundManager Create(SceneObject owner, int effectSources = 6)
    {
        var manager = owner.AddBehaviour<SoundManager>();
        manager.music = owner.CreateChild("Music").AddBehaviour<AudioSource>();
        manager.music.Loop = true;
        manager.sfxs = EffectSourcePool.Create(owner.CreateChild("Effects"), effectSources).Sources.ToList();
        manager.lobbyClip = new AudioClip(SoundNames.LobbyMusic);
        manager.coreGameClip = new AudioClip(SoundNames.CoreGameMusic);
        manager.clickClip = new AudioClip(SoundNames.Click);
        manager.coinClip = new AudioClip(SoundNames.Coin);
        manager.coinSpawnClip = new AudioClip(SoundNames.CoinSpawn);
        manager.collectClip = new AudioClip(SoundNames.Collect);
        manager.flyClip = new AudioClip(SoundNames.Fly);
        manager.footerPagingClip = new AudioClip(SoundNames.FooterPaging);
        manager.popupOpenClip = new AudioClip(SoundNames.PopupOpen);
        manager.buttonClickClip = new AudioClip(SoundNames.ButtonClick);
        manager.confettiClip = new AudioClip(SoundNames.Confetti);
        manager.tileClickClip = new AudioClip(SoundNames.TileClick);
        manager.trainRideClip = new AudioClip(SoundNames.TrainRide);
        manager.cartTaskCompletedClip = new AudioClip(SoundNames.CartTaskCompleted);
        manager.LevelPassClip = new AudioClip(SoundNames.LevelPass);
        return manager;
    }

    protected override void OnCreate()
    {
        if (!FirstCopyWins.Claim(ref _instance, this))
        {
            _isCopy = true;
            Owner.Destroy();
            return;
        }

        DataManager.MusicSettingChanged -= MusicModeUpdate;
        DataManager.MusicSettingChanged += MusicModeUpdate;
    }

    protected override void OnDestroy()
    {
        if (_isCopy)
        {
            return;
        }

        DataManager.MusicSettingChanged -= MusicModeUpdate;
        FirstCopyWins.Release(ref _instance, this);
    }

    // ----- music -----

    public void PlayLobbyMusic()
    {
        if (music is null)
        {
            return;
        }

        music.Clip = lobbyClip;
        if (MusicOn)
        {
            StartFade(FadeStartVolume, FadeSeconds, lobbyClipVolume);
        }
        else
        {
            StopMusic();
        }
    }

    /// <summary>The core-game music, only once the lobby is unlocked: a new player hears none in the first levels.</summary>
    public void PlayCoreGameMusic()
    {
        if (music is null)
        {
            return;
        }

        music.Clip = coreGameClip;
        if (!MusicOn || DataManager.instance?.GoBackToLobby() != true)
        {
            StopMusic();
        }
        else
        {
            StartFade(FadeStartVolume, FadeSeconds, coreGameClipVolume);
        }
    }

    public void PauseMusic()
    {
        if (MusicOn)
        {
            music?.Pause();
        }
    }

    public void ResumeMusic()
    {
        if (MusicOn)
        {
            music?.Resume();
        }
    }

    /// <summary>Applies the music setting: plays the music source when it is on, stops it otherwise.</summary>
    public void MusicModeUpdate()
    {
        if (music is null)
        {
            return;
        }

        if (MusicOn)
        {
            music.Play();
        }
        else
        {
            StopMusic();
        }
    }

    /// <summary>
    /// Sets the music to the start volume and plays it; then each frame, while the time already faded is below
    /// the duration, adds the frame's time and moves the volume on, reaching the target exactly at the end.
    /// </summary>
    public IEnumerator FadeInMusic(float startVolume, float fadeInDurationSeconds, float targetVolume)
    {
        if (music is null)
        {
            yield break;
        }

        music.Volume = startVolume;
        music.Play();
        var elapsed = 0f;
        while (elapsed < fadeInDurationSeconds)
        {
            elapsed += Time.DeltaTime;
            var share = fadeInDurationSeconds > 0f ? Math.Min(1f, elapsed / fadeInDurationSeconds) : 1f;
            music.Volume = share >= 1f ? targetVolume : startVolume + share * (targetVolume - startVolume);
            yield return null;
        }

        music.Volume = targetVolume;
    }

    private void StartFade(float startVolume, float seconds, float targetVolume)
    {
        StopSequence(_fade);
        _fade = StartSequence(FadeInMusic(startVolume, seconds, targetVolume));
    }

    private void StopMusic()
    {
        StopSequence(_fade);
        _fade = null;
        music?.Stop();
    }

    private static bool MusicOn => DataManager.instance?.GetMusic() == true;

    // ----- effects -----

    public void ClickSound() => PlayEffect(clickClip, clickClipVolume);

    public void CoinSound() => PlayEffect(coinClip, coinClipVolume);

    public void CoinSpawnSound() => PlayEffect(coinSpawnClip, coinSpawnClipVolume);

    public void CollectSound() => PlayEffect(collectClip, collectClipVolume);

    public void FlySound() => PlayEffect(flyClip, flyClipVolume);

    public void PlayFooterPagingSound() => PlayEffect(footerPagingClip, footerPagingClipVolume);

    public void PlayOpenPopupSound() => PlayEffect(popupOpenClip, popupOpenClipVolume);

    public void PlayButtonClickSound() => PlayEffect(buttonClickClip, buttonClickClipVolume);

    public void PlayConfettiSound() => PlayEffect(confettiClip, confettiClipVolume);

    public void TileClickSound() => PlayEffect(tileClickClip, tileClickClipVolume);

    public void TrainRideSound() => PlayEffect(trainRideClip, trainRideClipVolume);

    public void CartTaskCompletedSound() => PlayEffect(cartTaskCompletedClip, cartTaskCompletedClipVolume);

    public void PlayLevelPassedSound() => PlayEffect(LevelPassClip, LevelPassClipVolume);

    /// <summary>The first effect source that is not playing, or null when every one is.</summary>
    public AudioSource? GetFreeAudioSource()
    {
        foreach (var source in sfxs)
        {
            if (source is { IsAlive: true, IsPlaying: false, IsPaused: false })
            {
                return source;
            }
        }

        return null;
    }

    public void PLayClip(AudioSource source, AudioClip clip, float volume)
    {
        source.Loop = false;
        source.Play(clip, volume);
    }

    private void PlayEffect(AudioClip? clip, float volume)
    {
        if (clip is null || DataManager.instance?.GetSound() != true)
        {
            return;
        }

        if (GetFreeAudioSource() is { } source)
        {
            PLayClip(source, clip, volume);
        }
    }
}
