using Engine;

namespace Tarn;

/// <summary>Gives an animator its controller by asset path, released with it or when another is set.</summary>
public class AutoAnimatorRAT : AutoRelease<Animator, AnimatorController>
{
    public static void Set(Animator animator, string assetPath) => Bind<AutoAnimatorRAT>(animator, assetPath, s_apply, null);

    public static void Set(Animator animator, string assetPath, Action<Animator, AnimatorController> onEnd)
        => Bind<AutoAnimatorRAT>(animator, assetPath, onEnd, null);

    /// <summary>The routine form; <paramref name="onEnd"/> is required.</summary>
    public static System.Collections.IEnumerator SetAsync(Animator animator, string assetPath, Action<Animator, AnimatorController> onEnd)
        => Await<AutoAnimatorRAT>(done => Bind<AutoAnimatorRAT>(animator, assetPath, (a, c) =>
        {
            onEnd(a, c);
            done();
        }, null));

    private static readonly Action<Animator, AnimatorController> s_apply = (a, c) =>
    {
        if (a) a.Controller = c;
    };
}
