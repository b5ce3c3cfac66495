/*
 * Checks how object trees, components and assets are cloned, from a template or from a live
 * object. Part carries one field for each copying rule: values, collections, references inside and
 * outside the tree, nested classes, and members that must be left behind. The tests fill an
 * original, instantiate it, and compare both values and identity, since a shared list would pass a
 * value check alone. Part also records when OnCreated runs relative to the copying.
 */
#nullable enable

using Engine;
using Platform.Headless;

namespace Platform.Tests.Assets;

public sealed class TemplateTests
{
    /// <summary>
    /// Marked serializable, so a clone gets its own deep copy, including the list inside.
    /// </summary>
    [Serializable]
    public sealed class Settings
    {
        public int Level = 1;
        public List<string> Tags = new();
    }

    /// <summary>
    /// Has no Serializable attribute, so its contents are not copied: a clone keeps the instance
    /// made by its own field initializer, with Value 0.
    /// </summary>
    public sealed class Holder
    {
        public int Value;
    }

    private sealed class Part : Behaviour
    {
        public int Number;
        public string Label = "";
        public float[] Weights = Array.Empty<float>();
        public List<int> Items = new();
        public Part? Buddy;
        public Transform? Target;
        public Texture2D? Asset;
        public Settings Config = new();
        public Holder Plain = new();
        public Action? Callback;
        /// <summary>
        /// The attribute keeps this public field out of the copy, while the private _secret below
        /// is copied.
        /// </summary>
        [NonSerialized] public int Cache;
        private int _secret;
        public int Secret { get => _secret; set => _secret = value; }
        /// <summary>
        /// Starts at -1, so a value of 7 in the clone proves that Number had been copied before
        /// OnCreated ran.
        /// </summary>
        public int SeenNumberWhenCreated = -1;
        /// <summary>
        /// Static and therefore shared between tests; a test that counts must set it to zero first.
        /// </summary>
        public static int Created;

        protected override void OnCreated()
        {
            Created++;
            SeenNumberWhenCreated = Number;
        }
    }

    [Fact]
    public void InstantiateCopiesTheTreeFieldsAndRemapsInternalReferences()
    {
        using var engine = new HeadlessEngine();
        Part.Created = 0;
        var tex = new Texture2D(2, 2);
        var t = new Template("Enemy");
        t.Root.Layer = 5;
        var head = new SceneObject("Head", t.Root.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var off = new SceneObject("Off", t.Root.Transform);
        off.SetActive(false);
        var body = t.Root.AddComponent<Part>();
        var headPart = head.AddComponent<Part>();
        body.Number = 7;
        body.Label = "body";
        body.Weights = new[] { 1f, 2f };
        body.Items.Add(3);
        body.Buddy = headPart;
        body.Target = head.Transform;
        body.Asset = tex;
        body.Config.Level = 9;
        body.Config.Tags.Add("x");
        body.Plain.Value = 4;
        body.Callback = () => { };
        body.Cache = 11;
        body.Secret = 12;
        headPart.Enabled = false;
        // Components added to a template don't get OnCreated, since the template is only a pattern
        // for later objects.
        Assert.Equal(0, Part.Created);

        SceneObject clone = t.Instantiate();
        Assert.Equal("Enemy(Clone)", clone.Name);
        Assert.Equal(5, clone.Layer);
        Assert.True(clone.ActiveInHierarchy);
        // Inactive children are cloned too: Head and Off make two.
        Assert.Equal(2, clone.Transform.ChildCount);
        Transform cloneHead = clone.Transform.Find("Head")!;
        Assert.Equal(new Vector3(0f, 2f, 0f), cloneHead.LocalPosition);
        Assert.False(clone.Transform.Find("Off")!.SceneObject.ActiveSelf);

        var cb = clone.GetComponent<Part>()!;
        Assert.NotSame(body, cb);
        Assert.Equal(7, cb.Number);
        Assert.Equal(7, cb.SeenNumberWhenCreated);
        Assert.Equal("body", cb.Label);
        Assert.Equal(new[] { 1f, 2f }, cb.Weights);
        Assert.NotSame(body.Weights, cb.Weights);
        Assert.Equal(new[] { 3 }, cb.Items);
        Assert.NotSame(body.Items, cb.Items);
        // References to something inside the tree are redirected to its counterpart in the clone;
        // otherwise the clone would act on the template's own Head.
        Assert.Same(cloneHead.SceneObject.GetComponent<Part>(), cb.Buddy);
        Assert.Same(cloneHead, cb.Target);
        // The texture lies outside the tree, so the reference is kept and the asset is shared.
        Assert.Same(tex, cb.Asset);
        Assert.Equal(9, cb.Config.Level);
        Assert.NotSame(body.Config, cb.Config);
        Assert.NotSame(body.Config.Tags, cb.Config.Tags);
        Assert.Equal(0, cb.Plain.Value);
        Assert.Null(cb.Callback);
        Assert.Equal(0, cb.Cache);
        Assert.Equal(12, cb.Secret);
        // Head's part is disabled yet still counts among the two created below, since creation
        // depends on the object being active, not on the component being enabled.
        Assert.False(cb.Buddy!.Enabled);
        // Only the enabled-or-not clones in active objects are created; the template's never are.
        Assert.Equal(2, Part.Created);
        // Searches must not reach the template's own parts, and Find below must not return its
        // root either.
        Assert.All(EngineObject.FindObjectsOfType<Part>(), p => Assert.Same(clone.Scene, p.SceneObject.Scene));
        Assert.Null(SceneObject.Find("Enemy"));
    }

    [Fact]
    public void InstantiatingALiveObjectOrComponentClonesItsTree()
    {
        using var engine = new HeadlessEngine();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var live = new SceneObject("Live");
        live.Transform.Position = new Vector3(1f, 2f, 3f);
        var part = live.AddComponent<Part>();
        part.Number = 3;

        // Instantiating a component clones the whole object that carries it and returns the
        // matching component of the copy.
        Part copy = EngineObject.Instantiate(part);
        Assert.Equal("Live(Clone)", copy.SceneObject.Name);
        Assert.Equal(3, copy.Number);

        SceneObject underLocal = EngineObject.Instantiate(live, parent.Transform);
        Assert.Same(parent.Transform, underLocal.Transform.Parent);
        // By default the local position is kept under the new parent: (10, 0, 0) + (1, 2, 3) gives
        // (11, 2, 3). With worldPositionStays the copy remains at (1, 2, 3).
        Assert.Equal(new Vector3(11f, 2f, 3f), underLocal.Transform.Position);
        SceneObject underWorld = EngineObject.Instantiate(live, parent.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(1f, 2f, 3f), underWorld.Transform.Position);

        Template snap = Template.FromObject(live);
        // The change comes after the snapshot, so a template that merely pointed at the live
        // object would yield 99.
        part.Number = 99;
        Assert.Equal(3, snap.Instantiate().GetComponent<Part>()!.Number);
    }

    /// <summary>
    /// Assets have no tree, so a copy is a separate object of the same type that carries over the
    /// property values or pixels.
    /// </summary>
    [Fact]
    public void TemplatesAndAssetsCopyAsTheirOwnKind()
    {
        using var engine = new HeadlessEngine();
        var mat = new Material(Shader.Find("UI/Default")!);
        mat.SetFloat("_Cutoff", 0.5f);
        Material matCopy = EngineObject.Instantiate(mat);
        Assert.NotSame(mat, matCopy);
        Assert.Equal(0.5f, matCopy.GetFloat("_Cutoff"));
        var tex = new Texture2D(1, 1);
        tex.SetPixel(0, 0, Color.Red);
        Texture2D texCopy = EngineObject.Instantiate(tex);
        Assert.Equal((Color32)Color.Red, (Color32)texCopy.GetPixel(0, 0));
    }
}
