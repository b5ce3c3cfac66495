/*
 * Follows one bundle from its opening handle to its callbacks. AssetBundleLoad takes a record from
 * the pool and gives it an IAB, at once or later, and from then on the timer runs Poll until the
 * handle is done. Poll marks the record done and calls the waiters with the bundle, or with null
 * on failure. An unload pass later removes the record from ABs and calls Unload, which returns it
 * to the pool.
 */
using Engine;
using XTools;

namespace Tarn;

public static partial class AssetBundleLoad
{
    /// <summary>One bundle record: the handle, its users and the callbacks waiting for it.</summary>
    public class AB
    {
        public IAB ab;

        public string url { get; private set; }

        public int RefCount { get; private set; }

        public bool isDone { get; private set; }

        public List<Action<AssetBundle>> OnEnds = new List<Action<AssetBundle>>();

        /// <summary>
        /// Null while the record has no handle yet, as well as when opening failed.
        /// </summary>
        public AssetBundle assetBundle => ab?.assetBundle;

        /// <summary>Cleared records for reuse, first in first out, at most 50.</summary>
        public static Queue<AB> Pools = new Queue<AB>();

        public const int PoolMax = 50;

        /// <summary>
        /// One delegate serves all records, since the record is passed as its argument.
        /// </summary>
        private static readonly Func<AB, bool> s_poll = Poll;

        public static AB Get(string url)
        {
            var ab = Pools.Count > 0 ? Pools.Dequeue() : new AB();
            ab.Init(url);
            return ab;
        }

        public static AB Get(string url, IAB request)
        {
            var ab = Pools.Count > 0 ? Pools.Dequeue() : new AB();
            ab.Init(url, request);
            return ab;
        }

        /// <summary>
        /// Leaves the record without a handle and without a poll; it can collect references and
        /// callbacks, but finishes only after Init(IAB) is called.
        /// </summary>
        public void Init(string url)
        {
            this.url = url;
            isDone = false;
            RefCount = 0;
        }

        public void Init(string url, IAB ab)
        {
            Init(url);
            Init(ab);
        }

        public void Init(IAB ab)
        {
            this.ab = ab;
            TimerMgrObj.Instance.AddUpdate(s_poll, this);
        }

        public void AddCall(Action<AssetBundle> end)
        {
            if (end != null) OnEnds.Add(end);
        }

        /// <summary>
        /// The parent name does not affect the count.
        /// </summary>
        public void AddRef(string parent) => ++RefCount;

        public void SubRef(string parent) => --RefCount;

        private static bool Poll(AB record)
        {
            var ab = record.ab;
            // True keeps the poll scheduled for another round; the false at the end stops it.
            if (!ab.isDone) return true;
            // Pairs with the increment GetOrLoad makes before it attaches a handle, including a
            // failed one.
            --LoadingCount;
            var bundle = ab.assetBundle;
            if (bundle == null)
                Log.Error("load ab:{0} is null Count:{1} LoadingCount:{2} openfile:{3}!", new object[] { record.url, ABs.Count, LoadingCount, Archive.current_open_file });
            ab.TryCloseStream();
            // Set before the callbacks, so that a request made inside one is answered from the
            // record rather than added to a list about to be cleared.
            record.isDone = true;
            record.CallEnds(bundle);
            return false;
        }

        private void CallEnds(AssetBundle bundle)
        {
            // One callback that throws is logged and does not keep the rest from being called.
            int count = OnEnds.Count;
            for (int i = 0; i < count; i++)
            {
                try
                {
                    OnEnds[i](bundle);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            OnEnds.Clear();
        }

        /// <summary>
        /// The caller removes the record from ABs first, because Free clears the url that serves as
        /// its key.
        /// </summary>
        public void Unload()
        {
            if (ab != null)
            {
                ab.Unload();
                ab = null;
            }
            else
            {
                Log.Error("url unload but ab is null!");
            }
            Free(this);
        }

        public static void Free(AB ab)
        {
            ab.ab = null;
            ab.url = null;
            ab.RefCount = 0;
            ab.isDone = false;
            ab.OnEnds.Clear();
            // With 50 records queued, the next one is cleared but left to the garbage collector.
            if (Pools.Count < PoolMax) Pools.Enqueue(ab);
        }

        /// <summary>The handle of a bundle that could not be opened at all: done at once, without a bundle.</summary>
        internal sealed class FailedAB : IAB
        {
            /// <summary>
            /// Shared because it has no state. Being done at once, it sends a failure through Poll
            /// like any other load, so waiters still get their callback, with null.
            /// </summary>
            public static readonly FailedAB Instance = new FailedAB();

            public bool isDone => true;

            public AssetBundle assetBundle => null;

            public void Unload() { }

            public void TryCloseStream() { }
        }
    }
}
