using Engine;
using XTools;

namespace Tarn;

/// <summary>
/// Gives an audio source its clip by short name in the group "Tarn" (".mp3" added to a name without a dot),
/// released with the source or when another clip is set. It does not play the clip.
/// </summary>
public class AutoAudioClip : AutoRelease<AudioSource, AudioClip>
{
    public static void Set(AudioSource audio, string name, Action<AudioSource, AudioClip> onEnd)
    {
        if (!Resolve(ref name))
        {
            if (onEnd != null) TimerMgrObj.Instance.AddUpdate(() => onEnd(audio, null));
            return;
        }
        Bind<AutoAudioClip>(audio, name, onEnd, null);
    }

    /// <summary>Loads the clip and lets <paramref name="onEnd"/> answer the source that holds it.</summary>
    public static void Set(string name, Func<AudioClip, AudioSource> onEnd)
    {
        if (!Resolve(ref name))
        {
            if (onEnd != null) TimerMgrObj.Instance.AddUpdate(() => { onEnd(null); });
            return;
        }
        Set<AutoAudioClip>(name, onEnd);
    }

    public static void Set(AudioSource audio, string name)
    {
        if (Resolve(ref name)) Bind<AutoAudioClip>(audio, name, s_apply, null);
    }

    public static System.Collections.IEnumerator SetAsync(AudioSource audio, string name)
    {
        if (!Resolve(ref name)) return Empty();
        return Await<AutoAudioClip>(done => Bind<AutoAudioClip>(audio, name, (a, clip) =>
        {
            s_apply(a, clip);
            done();
        }, null));
    }

    private static readonly Action<AudioSource, AudioClip> s_apply = (a, clip) =>
    {
        if (a) a.Clip = clip;
    };

    private static System.Collections.IEnumerator Empty()
    {
        yield break;
    }

    private static bool Resolve(ref string name)
    {
        if (string.IsNullOrEmpty(name)) return true;
        if (name.IndexOf('.') < 0) name += ".mp3";
        if (!IntGroup.TryGetValue(IntGroup.Tarn, name, out string path)) return false;
        name = path;
        return true;
    }
}
