/*
 * Carries one asset path through loading, shared use and return to a pool. CreateRequest takes a
 * pooled or new request and sets its path; BeginLoad then fetches the needed atlases first and the
 * asset after them, either as a sprite cut from a single atlas or from its bundle. The routes meet
 * in End, which marks the request done and runs the waiting callbacks, with a null asset if
 * loading failed. AddRef and SubRef keep the count and report each move to or from zero through
 * AddZero. Unload gives back what the request holds and must come last, since it puts the object
 * up for reuse.
 */
using System.Reflection;
using Engine;
using XTools;

namespace Tarn;

public static partial class AssetManager
{
    /// <summary>The shared, counted request of one asset path. Pooled: after its unload it serves another path.</summary>
    public partial class AssetRequest : IAsset
    {
        public bool isDone { get; private set; }

        public string assetPath { get; private set; }

        public EngineObject asset { get; private set; }

        /// <summary>The sprite atlases the asset needs, as the atlas index answered when loading began.</summary>
        public string[] atlas { get; private set; }

        /// <summary>
        /// Change it through AddRef and SubRef: a direct write skips the AddZero call that goes
        /// with reaching or leaving zero.
        /// </summary>
        public int refCount;

        public int RefCount => refCount;

        /// <summary>The texture made for an image fetched by address.</summary>
        public Texture2D texture;

        /// <summary>
        /// Stays null when the sprite comes from a single atlas or no bundle is found for the path;
        /// abName is then empty and assetBundle throws.
        /// </summary>
        public ABManager.Asset ab_asset;

        public Type srcType;

        public List<Action<IAsset>> OnEnds = new List<Action<IAsset>>();

        public string abName => ab_asset != null ? ab_asset.abName : "";

        /// <summary>The engine's registration of a loaded sprite atlas, looked up once.</summary>
        public static readonly MethodInfo s_Register = typeof(SpriteAtlasManager).GetMethod(
            "Register", BindingFlags.NonPublic | BindingFlags.Static, null, new[] { typeof(SpriteAtlas) }, null);

        public static readonly object[] s_objs = new object[1];

        public static Queue<AssetRequest> s_pools = new Queue<AssetRequest>();

        /// <summary>
        /// Atlases still to arrive before the bundle load may start; BeginLoad sets it anew for
        /// each load.
        /// </summary>
        private int _pending;
        private AssetBundleRequest _load;
        private readonly Action<IAsset> _onSingleAtlas;
        private readonly Action<IAsset> _onAtlas;
        private readonly Action<ABManager.Asset> _onLoadAssetEnd;
        private readonly Action _end;
        private readonly Func<bool> _pollLoad;

        /// <summary>
        /// The delegates are made once per object, so a pooled request reuses them for each later
        /// load instead of allocating new ones.
        /// </summary>
        public AssetRequest()
        {
            _onSingleAtlas = OnSingleAtlas;
            _onAtlas = OnAtlas;
            _onLoadAssetEnd = OnLoadAssetEnd;
            _end = End;
            _pollLoad = PollLoad;
        }

        public AssetBundle assetBundle
        {
            get
            {
                if (ab_asset == null) throw new InvalidOperationException("url:" + assetPath + " has no bundle!");
                return ab_asset.assetBundle;
            }
        }

        /// <summary>
        /// Only prepares the request; loading starts with BeginLoad. OnEnd may be null, as End
        /// skips empty entries.
        /// </summary>
        public static AssetRequest CreateRequest(string file, Type type, Action<IAsset> OnEnd)
        {
            var r = s_pools.Count > 0 ? s_pools.Dequeue() : new AssetRequest();
            r.Reset(file, type);
            r.OnEnds.Add(OnEnd);
            return r;
        }

        /// <summary>
        /// Sets only the path, type and counters. Asset, atlas, bundle and callbacks must already
        /// be empty, which Unload sees to before pooling. A fresh request has no references, hence
        /// AddZero(1).
        /// </summary>
        public void Reset(string path, Type type)
        {
            srcType = type;
            assetPath = path;
            refCount = 0;
            isDone = false;
            AddZero(1);
        }

        public void AddRef()
        {
            if (refCount++ == 0) AddZero(-1);
        }

        public void SubRef() => SubRef(1);

        /// <summary>
        /// Count must not exceed refCount, because only landing exactly on 0 is reported: from 3,
        /// SubRef(3) calls AddZero(1), while SubRef(2) leaves 1 and reports nothing.
        /// </summary>
        public void SubRef(int count)
        {
            refCount -= count;
            if (refCount == 0) AddZero(1);
        }

        public void AddEnd(Action<IAsset> onEnd) => OnEnds.Add(onEnd);

        public void BeginLoad()
        {
            AddLoading(1);
            ArmUnloadCheck();
            atlas = SpriteAtlasInfo.GetByAssetPath(assetPath);
            // Set before any atlas load starts, so that a callback arriving during the loop below
            // already finds the full count.
            _pending = atlas.Length;
            // A sprite with exactly one atlas is taken out of that atlas and needs no bundle load
            // of its own. A non-sprite with one atlas goes through the loop like one with several.
            if (atlas.Length == 1 && IsSprite(assetPath))
            {
                Load<SpriteAtlas>(atlas[0], _onSingleAtlas);
            }
            else if (atlas.Length == 0)
            {
                LoadFromBundle();
            }
            else
            {
                for (int i = 0; i < atlas.Length; i++) Load<SpriteAtlas>(atlas[i], _onAtlas);
            }
        }

        private void OnSingleAtlas(IAsset atlasRequest)
        {
            if (atlasRequest.asset is SpriteAtlas sa)
                asset = sa.GetSprite(Path.GetFileNameWithoutExtension(assetPath));
            else
                Log.Error("sa:{0} is null!", atlas[0]);
            End();
        }

        private void OnAtlas(IAsset atlasRequest)
        {
            // Compares the value before the decrement: with three atlases the calls see 3, 2 and
            // 1, and the last one goes on. A failed atlas counts too, so it does not hold up the
            // asset.
            if (_pending-- == 1) LoadFromBundle();
        }

        private void LoadFromBundle()
        {
            string bundle = ABManager.GetABNameByAssetPath(assetPath);
            if (bundle == null)
            {
                // With no bundle the request still finishes, through the timer instead of inside
                // BeginLoad, and its callbacks get a null asset.
                TimerMgrObj.Instance.AddUpdate(_end);
                return;
            }
            var entry = ABManager.GetOrLoad(bundle, _onLoadAssetEnd);
            // An entry returned directly is passed on through the timer; on null, the callback
            // handed to GetOrLoad is what continues the load.
            if (entry != null) TimerMgrObj.Instance.AddUpdate(_onLoadAssetEnd, entry);
        }

        private void OnLoadAssetEnd(ABManager.Asset entry)
        {
            ab_asset = entry;
            var bundle = entry.assetBundle;
            if (bundle != null)
            {
                _load = bundle.LoadAssetAsync(assetPath, srcType);
                if (_load.IsDone) TakeLoad();
                else TimerMgrObj.Instance.AddUpdate(_pollLoad);
            }
            else
            {
                Log.Error("OnLoadAssetEnd:{0} is null!", assetPath);
                asset = null;
                End();
            }
        }

        /// <summary>
        /// Answers true while the load is running. It must not run again after answering false,
        /// since TakeLoad has cleared _load.
        /// </summary>
        private bool PollLoad()
        {
            if (!_load.IsDone) return true;
            TakeLoad();
            return false;
        }

        private void TakeLoad()
        {
            asset = _load.Asset;
            _load = null;
            End();
        }

        private void End()
        {
            if (asset == null) Log.Error("url:{0} asset is null!", assetPath);
            AddLoading(-1);
            if (asset is SpriteAtlas sa && assetPath.EndsWith(".spriteatlas", StringComparison.Ordinal))
            {
                s_objs[0] = sa;
                s_Register.Invoke(null, s_objs);
                // The argument array is static, so clearing it keeps it from holding the atlas
                // alive after registration.
                s_objs[0] = null;
            }
            // Set before the callbacks so that they see a finished request; an atlas is registered
            // by then as well.
            isDone = true;
            // The count is read again at every step: callbacks added meanwhile run in this pass.
            for (int i = 0; i < OnEnds.Count; i++)
            {
                var fun = OnEnds[i];
                if (fun == null) continue;
                // Caught per callback, so one that throws does not keep the rest from running.
                try
                {
                    fun(this);
                }
                catch (Exception e)
                {
                    Log.Error("url:{0}", assetPath);
                    Log.Exception(e);
                }
            }
            OnEnds.Clear();
        }

        public SceneObject Instantiate()
        {
            if (asset == null)
            {
                Log.Error("Instantiate url:{0} is null!", assetPath);
                return null;
            }
            if (asset is not Template template)
            {
                Log.Error("Instantiate url:{0} is not " + nameof(Template) + "!", assetPath);
                return null;
            }
            SceneObject clone = null;
            try
            {
                clone = template.Instantiate();
                clone.Name = template.Name;
                // Ties the clone to this request before it is activated. If this step throws, the
                // clone already made is still activated and returned; if Instantiate throws, the
                // result is null.
                AutoDestroy.Add(clone, this);
            }
            catch (Exception e)
            {
                Log.Error("url:{0} Instantiate error!", assetPath);
                Log.Exception(e);
            }
            if (clone != null) clone.SetActive(true);
            return clone;
        }

        public void Unload()
        {
            // Offsets the AddZero(1) made when the count last became zero, so the request should
            // be unloaded only at zero references.
            AddZero(-1);
            if (atlas != null)
            {
                for (int i = 0; i < atlas.Length; i++)
                {
                    // Gives back one reference per atlas, and must run before atlas and assetPath
                    // are cleared below.
                    var r = GetRequest(atlas[i]);
                    if (r != null) r.SubRef();
                    else Log.Error("assetPath:{0} atlas:{1} not find!", assetPath, atlas[i]);
                }
            }
            if (ab_asset != null)
            {
                ab_asset.SubRef();
                ab_asset = null;
            }
            refCount = 0;
            isDone = false;
            assetPath = null;
            asset = null;
            srcType = null;
            atlas = null;
            OnEnds.Clear();
            _load = null;
            if (texture != null)
            {
                EngineObject.DestroyImmediate(texture);
                texture = null;
            }
            // Comes last, because from here CreateRequest may hand the object out for another
            // path; holders of the old request must have let go of it.
            s_pools.Enqueue(this);
        }
    }
}
