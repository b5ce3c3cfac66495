/*
 * Takes a bundle entry from request to callback in two stages: Load asks AssetBundleLoad for the
 * dependencies, and once none is outstanding LoadAssetBundle asks for the entry's own bundle.
 * OnLoadAssetBundleEnd then marks the entry done and calls the waiters. Release gives back the
 * references taken on the way and returns the entry to the pool. RefCount here counts users of the
 * entry and is separate from the count on each AssetBundleLoad record.
 */
using Engine;
using XTools;

namespace Tarn;

public static partial class ABManager
{
    /// <summary>One bundle entry: loads its dependencies, then its own bundle, and holds a reference on each.</summary>
    public class Asset
    {
        public string abName { get; private set; }

        public bool isDone { get; private set; }

        public AssetBundle assetBundle { get; private set; }

        public string[] dependencies { get; private set; }

        public int RefCount { get; private set; }

        public List<Action<Asset>> OnEnds = new List<Action<Asset>>();

        /// <summary>
        /// Dependencies still awaited, not the number of all dependencies.
        /// </summary>
        public int load_total_res { get; private set; }

        /// <summary>Cleared entries for reuse, first in first out, without a limit.</summary>
        public static Queue<Asset> Pools = new Queue<Asset>();

        /// <summary>
        /// Bound once per instance, so a reused entry passes the same delegates at each load.
        /// </summary>
        private readonly Action<AssetBundle> _onDependLoadEnd;
        private readonly Action<AssetBundle> _onLoadAssetBundleEnd;
        private readonly Action _loadAssetBundle;

        public Asset()
        {
            _onDependLoadEnd = OnDependLoadEnd;
            _onLoadAssetBundleEnd = OnLoadAssetBundleEnd;
            _loadAssetBundle = LoadAssetBundle;
        }

        public static Asset Get(string abName)
        {
            var a = Pools.Count > 0 ? Pools.Dequeue() : new Asset();
            a.Init(abName);
            return a;
        }

        public static void Free(Asset ab)
        {
            ab.isDone = false;
            ab.assetBundle = null;
            ab.abName = null;
            ab.dependencies = null;
            ab.RefCount = 0;
            ab.load_total_res = 0;
            ab.OnEnds.Clear();
            Pools.Enqueue(ab);
        }

        public void Init(string assetName)
        {
            abName = assetName;
            isDone = false;
            RefCount = 0;
        }

        public void Load()
        {
            dependencies = GetDependencies(abName);
            load_total_res = 0;
            // A null answer means the callback comes later, never inside this call, so the count
            // is complete before the first decrement. With three dependencies of which one is
            // loaded it becomes 2, and the second callback starts the entry's own bundle.
            for (int i = 0; i < dependencies.Length; i++)
                if (AssetBundleLoad.GetOrLoad(dependencies[i], _onDependLoadEnd, abName) == null)
                    ++load_total_res;
            // Left to the timer because a bundle that is already loaded would otherwise call the
            // waiters before ABManager.GetOrLoad has returned.
            if (load_total_res == 0) TimerMgrObj.Instance.AddUpdate(_loadAssetBundle);
        }

        private void OnDependLoadEnd(AssetBundle bundle)
        {
            // A failed dependency arrives as null and counts down too, so the entry's own bundle
            // is still requested.
            if (--load_total_res == 0) LoadAssetBundle();
        }

        private void LoadAssetBundle()
        {
            var bundle = AssetBundleLoad.GetOrLoad(abName, _onLoadAssetBundleEnd, abName);
            if (bundle != null) OnLoadAssetBundleEnd(bundle);
        }

        private void OnLoadAssetBundleEnd(AssetBundle bundle)
        {
            assetBundle = bundle;
            // Set before the callbacks, so that a GetOrLoad made inside one gets the entry at once
            // instead of joining the list cleared below. It is also set when the bundle is null.
            isDone = true;
            int count = OnEnds.Count;
            for (int i = 0; i < count; i++)
            {
                try
                {
                    OnEnds[i](this);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            OnEnds.Clear();
        }

        public void AddCall(Action<Asset> end)
        {
            if (end != null) OnEnds.Add(end);
        }

        public void AddRef() => ++RefCount;

        public void SubRef() => --RefCount;

        /// <summary>
        /// Needs a finished Load, since dependencies is null before it. Only references are dropped
        /// here; the bundles stay until an AssetBundleLoad unload pass.
        /// </summary>
        public void Release()
        {
            AssetBundleLoad.Release(abName, abName);
            for (int i = 0; i < dependencies.Length; i++) AssetBundleLoad.Release(dependencies[i], abName);
            Free(this);
        }
    }
}
