using Engine;

namespace Tarn;

/// <summary>
/// Shows on a skeletal-animation graphic the skeleton of an object template, by asset path or by short name in the
/// group "Tarn" (".prefab" added), released with the graphic or when another template is set. The graphic is
/// cleared whenever a load has to start, and takes the template's skeleton data and starting animation when it
/// arrives.
/// </summary>
public class AutoSkeletonRenderer : AutoRelease<SkeletonGraphic, Template>
{
    static AutoSkeletonRenderer() => OnBeginLoad = s_clear;

    /// <summary>Hands the template's skeleton data to <paramref name="onEnd"/>; the graphic itself is not changed.</summary>
    public static void Set(SkeletonGraphic image, string name, Action<SkeletonGraphic, SkeletonDataAsset> onEnd)
        => Start(image, name, (g, template) => onEnd?.Invoke(g, GraphicOf(template)?.SkeletonData));

    /// <summary>Applies the template to the graphic, then calls <paramref name="onend"/>.</summary>
    public static void Set(SkeletonGraphic image, string name, Action<SkeletonGraphic> onend = null)
        => Start(image, name, (g, template) =>
        {
            Apply(g, template);
            onend?.Invoke(g);
        });

    public static System.Collections.IEnumerator SetAsync(SkeletonGraphic image, string name)
        => Await<AutoSkeletonRenderer>(done => Start(image, name, (g, template) =>
        {
            Apply(g, template);
            done();
        }));

    private static readonly Action<SkeletonGraphic> s_clear = g =>
    {
        if (g) g.Clear();
    };

    private static AutoSkeletonRenderer Start(SkeletonGraphic image, string name, Action<SkeletonGraphic, Template> onEnd)
    {
        if (image && image.SkeletonData == null) image.Clear();
        Resolve(ref name);
        return Bind<AutoSkeletonRenderer>(image, name, onEnd, null);
    }

    private static void Resolve(ref string name)
    {
        if (string.IsNullOrEmpty(name) || name.StartsWith("Assets/", StringComparison.Ordinal)) return;
        if (!name.EndsWith(RALoad.PrefabSuffix, StringComparison.Ordinal)) name += RALoad.PrefabSuffix;
        if (IntGroup.TryGetValue(IntGroup.Tarn, name, out string path)) name = path;
    }

    private static SkeletonGraphic GraphicOf(Template template) => template ? template.Root.GetComponent<SkeletonGraphic>() : null;

    /// <summary>
    /// Gives the graphic the template's skeleton data and starting animation and plays it from the set-up pose,
    /// looping. Data the graphic already shows is left playing; a graphic cleared since (a load began) takes it again.
    /// </summary>
    private static void Apply(SkeletonGraphic graphic, Template template)
    {
        SkeletonGraphic source = GraphicOf(template);
        if (!source || !graphic) return;
        if (ReferenceEquals(source.SkeletonData, graphic.SkeletonData) && graphic.IsValid) return;
        graphic.StartingLoop = true;
        graphic.SkeletonData = source.SkeletonData;
        graphic.StartingAnimation = source.StartingAnimation;
        graphic.Initialize(true);
        graphic.SetMaterialDirty();
        graphic.SetToSetupPose();
        if (!string.IsNullOrEmpty(graphic.StartingAnimation)) graphic.SetAnimation(0, graphic.StartingAnimation, true);
    }
}
