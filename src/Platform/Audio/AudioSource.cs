using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// Plays a clip. Whether it is playing follows the clip's length in unscaled game time, device or not; the mixer
/// only turns the playing sources into samples.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private bool _playing;
    private double _startedAt;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The group whose volume the mixer applies on top of the source's own.</summary>
    public AudioBus Bus { get; set; }

    /// <summary>A muted source plays on (and ends on time) but adds nothing to the mix.</summary>
    public bool Mute { get; set; }

    public bool Loop { get; set; }

    /// <summary>Starts playing when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying
    {
        get
        {
            if (_playing && !Loop && (Clip is null || World.Time.UnscaledTime - _startedAt >= Clip.LengthSeconds - 1e-9))
            {
                Stop();
            }
            return _playing;
        }
    }

    /// <summary>Plays the clip from its start, restarting it if it is already playing.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        if (Clip.Failure is Exception failure && !Clip.FailureReported)
        {
            Clip.FailureReported = true;
            World.Log.Write($"Sound: {Clip.Name} could not be made ({failure.Message}); it stays silent");
        }
        // Needed now, whether or not a device is there to hear it.
        Clip.Prepare();
        _playing = true;
        _startedAt = World.Time.UnscaledTime;
        Mixer?.Start(this);
    }

    public void Stop()
    {
        if (!_playing)
        {
            return;
        }
        _playing = false;
        Mixer?.Remove(this);
    }

    private AudioMixer? Mixer => World.Audio as AudioMixer;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
