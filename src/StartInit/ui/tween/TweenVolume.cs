using Engine;

namespace UI;

/// <summary>
/// Tweens the volume of the audio source on its object; the source is enabled exactly while its volume is above
/// 0.01. Without a source it logs an error and disables itself.
/// </summary>
public class TweenVolume : ValueTweener<float>
{
    public TweenVolume()
    {
        from = 1f;
        to = 1f;
    }

    [NonSerialized] private AudioSource mSource;

    public AudioSource audioSource
    {
        get
        {
            if (mSource == null)
            {
                mSource = GetComponent<AudioSource>();
                if (mSource == null)
                {
                    Log.Error("TweenVolume needs an AudioSource to work with");
                    Enabled = false;
                }
            }
            return mSource;
        }
    }

    /// <summary>A second name of <see cref="value"/>.</summary>
    public float volume
    {
        get => value;
        set => this.value = value;
    }

    public override float value
    {
        get => audioSource != null ? mSource.Volume : 0f;
        set
        {
            if (audioSource != null) mSource.Volume = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        value = from * (1f - factor) + to * factor;
        if (mSource != null) mSource.Enabled = mSource.Volume > 0.01f;
    }

    /// <summary>Fades to <paramref name="targetVolume"/>; a target above 0 enables the source and starts it playing.</summary>
    public static TweenVolume Begin(SceneObject go, float duration, float targetVolume)
    {
        TweenVolume comp = Begin<TweenVolume>(go, duration);
        if (comp == null) return null;
        comp.from = comp.value;
        comp.to = targetVolume;
        if (targetVolume > 0f && comp.audioSource != null)
        {
            comp.mSource.Enabled = true;
            comp.mSource.Play();
        }
        return comp;
    }
}
