using Engine;

namespace Kp.UI.State;

/// <summary>Sets an audio source's clip (<see cref="ElementStateData.obj"/>) and plays it from the start; no clip stops the source.</summary>
public class PlayAudioSound : TTTEA<AudioSource>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var source = TargetOf(element);
        if (source != null) sd.obj = source.Clip;
    }

    public override void Set(StateRoot self, Element element, int index)
    {
        if (!TryGet(element, index, out var source, out var sd)) return;
        source.Clip = sd.obj as AudioClip;
        if (source.Clip == null) source.Stop();
        else source.Play();
    }
}
