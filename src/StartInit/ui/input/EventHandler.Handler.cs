using Engine;
using Engine.EventSystems;

namespace Kp.UI
{
    public static partial class EventHandler
    {
        /// <summary>
        /// The handler lists of one event kind: a before-list and an after-list, each ordered by priority (higher
        /// first; equal priorities in no promised order), with ids issued from 1 by one counter for both.
        /// </summary>
        /// <remarks>
        /// A handler function answers whether to keep its registration (false: dropped after this call). Removal
        /// during a dispatch only marks the entry; entries added during a dispatch of their list are sorted in
        /// when the walk ends, so a walk never skips an entry nor runs one twice. Marked and dropped entries are
        /// swept when the outermost walk of the list ends.
        /// </remarks>
        public sealed class Handler<T> where T : class, IEventSystemHandler
        {
            /// <summary>The delivery of this event kind to one receiver.</summary>
            public readonly ExecuteEvents.EventFunction<T> handler;
            /// <summary>Every registered entry of both lists by id.</summary>
            public readonly Dictionary<int, Call> Calls = new Dictionary<int, Call>();
            /// <summary>The before-list.</summary>
            public readonly List<Call> Lists = new CallList();
            /// <summary>The last id issued.</summary>
            public int total;
            /// <summary>The after-list.</summary>
            public readonly List<Call> EndLists = new CallList();

            static readonly CallComparer s_Comparer = new CallComparer();

            public Handler(ExecuteEvents.EventFunction<T> handler)
            {
                this.handler = handler;
            }

            /// <summary>Registers a full-form before-handler; answers its id, or 0 for a null function.</summary>
            public int Add(Func<Data, bool> func, int priority)
                => func == null ? 0 : Register(new HCF { func = func }, priority, Lists);

            /// <summary>Registers a plain-form before-handler; answers its id, or 0 for a null function.</summary>
            public int Add(Func<SceneObject, BaseEventData, bool> func, int priority)
                => func == null ? 0 : Register(new HC { func = func }, priority, Lists);

            /// <summary>Registers a plain-form after-handler; answers its id, or 0 for a null function.</summary>
            public int AddEnd(Func<SceneObject, BaseEventData, bool> func, int priority)
                => func == null ? 0 : Register(new HC { func = func }, priority, EndLists);

            /// <summary>Removes an entry of either list; false for an id never issued or already removed.</summary>
            public bool Remove(int id)
            {
                if (!Calls.Remove(id, out Call call)) return false;
                call.isCannel = true;
                return true;
            }

            /// <summary>Dispatches the before-list; false when a handler stopped the event.</summary>
            public bool Execute(SceneObject target, BaseEventData eventData) => Execute(Lists, Calls, target, eventData);

            /// <summary>Dispatches the after-list the same way.</summary>
            public bool ExecuteEnd(SceneObject target, BaseEventData eventData) => Execute(EndLists, Calls, target, eventData);

            /// <summary>
            /// Walks the positions present at the start, skipping removed entries; a handler that answers false is
            /// dropped; a handler that clears the continue flag stops the walk; a throwing handler is logged and kept.
            /// Answers the continue flag.
            /// </summary>
            public static bool Execute(List<Call> list, Dictionary<int, Call> calls, SceneObject target, BaseEventData eventData)
            {
                if (list.Count == 0) return true;
                var state = list as CallList;
                if (state != null) state.walking++;
                bool isfire = true;
                try
                {
                    int count = list.Count;
                    for (int i = 0; i < count && i < list.Count; i++)
                    {
                        Call call = list[i];
                        if (call == null || call.isCannel) continue;
                        try
                        {
                            if (!call.h.Call(target, eventData, ref isfire))
                            {
                                calls.Remove(call.onlyid);
                                call.isCannel = true;
                                list[i] = null;
                            }
                            else if (call.isCannel)
                            {
                                list[i] = null;
                            }
                        }
                        catch (Exception e)
                        {
                            EngineLog.Exception(e);
                            continue;
                        }
                        if (!isfire) break;
                    }
                }
                finally
                {
                    if (state == null || --state.walking == 0)
                    {
                        list.RemoveAll(static c => c == null || c.isCannel);
                        if (state != null && state.sortPending)
                        {
                            state.sortPending = false;
                            Sort(list);
                        }
                    }
                }
                return isfire;
            }

            /// <summary>Orders a list: higher priority first, missing entries last.</summary>
            public static void Sort(List<Call> list) => list.Sort(s_Comparer);

            int Register(IH h, int priority, List<Call> list)
            {
                var call = new Call { h = h, onlyid = ++total, priority = priority };
                Calls.Add(call.onlyid, call);
                list.Add(call);
                if (list is CallList { walking: > 0 } walked) walked.sortPending = true;
                else Sort(list);
                return call.onlyid;
            }

            /// <summary>One registration.</summary>
            public sealed class Call
            {
                public int onlyid;
                public IH h;
                public int priority = -1;
                /// <summary>Set when the entry was removed; it is skipped and swept away.</summary>
                public bool isCannel;
            }

            /// <summary>The argument of a full-form handler.</summary>
            public sealed class Data
            {
                public SceneObject go;
                public BaseEventData eventData;
                /// <summary>The dispatch's continue flag; set to false to stop the event.</summary>
                public bool isOutValue;
            }

            /// <summary>A registered callable.</summary>
            public interface IH
            {
                bool Call(SceneObject target, BaseEventData eventData, ref bool isfire);
            }

            /// <summary>Plain form: cannot stop the dispatch.</summary>
            public sealed class HC : IH
            {
                public Func<SceneObject, BaseEventData, bool> func;

                public bool Call(SceneObject target, BaseEventData eventData, ref bool isfire) => func(target, eventData);
            }

            /// <summary>Full form: sees and may clear the continue flag.</summary>
            public sealed class HCF : IH
            {
                public Func<Data, bool> func;

                public bool Call(SceneObject target, BaseEventData eventData, ref bool isfire)
                {
                    var data = new Data { go = target, eventData = eventData, isOutValue = isfire };
                    bool keep = func(data);
                    isfire = data.isOutValue;
                    return keep;
                }
            }

            /// <summary>A handler list with its walk depth, so that sorting and sweeping wait for the walk to end.</summary>
            sealed class CallList : List<Call>
            {
                public int walking;
                public bool sortPending;
            }

            sealed class CallComparer : IComparer<Call>
            {
                public int Compare(Call x, Call y)
                {
                    if (ReferenceEquals(x, y)) return 0;
                    if (x == null) return 1;
                    if (y == null) return -1;
                    return y.priority.CompareTo(x.priority);
                }
            }
        }
    }
}
