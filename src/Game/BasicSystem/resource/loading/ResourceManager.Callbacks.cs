using System.Collections;
using Engine;
using Utility;
using EngineDebug = Engine.Debug;

namespace Zorv.ResourceSys
{
    /// <summary>One deferred asset callback: the handlers still to call, their asset and the UID they belong to.</summary>
    public class AsyncCallBackParams
    {
        /// <summary>0: delivered whatever happens to the UID.</summary>
        public uint resId;
        public Action<Engine.Object?>? callBack;
        public Engine.Object? asset;

        public void Init(uint id, Action<Engine.Object?>? callback, Engine.Object? asset)
        {
            resId = id;
            callBack = callback;
            this.asset = asset;
        }

        public void Reset() => Init(0, null, null);
    }

    /// <summary>
    /// Deferred asset callbacks delivered under a time budget per update, so that a burst of finished loads does
    /// not stall one frame, and frame waits that run an action after some updates.
    /// </summary>
    public partial class ResourceManager
    {
        internal static readonly PooledLinkedList<AsyncCallBackParams> WaitForCallBackList = new();
        internal static readonly SelfObjectPool<AsyncCallBackParams> m_unuseCallBackPool = new(200);

        public bool isLimitAsyncComplete = true;

        /// <summary>The time budget of one delivery pass, in seconds.</summary>
        public float OneCostTime = 0.006f;

        internal float currCostTime;

        /// <summary>The client UIDs of the process-based loader; a deferred entry of a UID not held here is dropped.</summary>
        internal readonly Dictionary<uint, string> m_clientRef = new();

        readonly List<WaitFrameItem> m_currWaitNextFrameCallBack = new();
        readonly Queue<WaitFrameItem> m_unuseWaitFrameQueue = new();
        internal readonly ListPool<string> m_depInfoPool = new(64);

        public void AddCallBack(Action<Engine.Object?>? action, Engine.Object? obj, uint resID)
        {
            var entry = m_unuseCallBackPool.CreateObject<AsyncCallBackParams>();
            entry.Init(resID, action, obj);
            WaitForCallBackList.AddLast(entry);
        }

        public void AddNextFrameCallBack(Action? action, int count)
        {
            WaitFrameItem item;
            if (m_unuseWaitFrameQueue.Count > 0)
            {
                item = m_unuseWaitFrameQueue.Dequeue();
                item.ReInit(action, count);
            }
            else item = new WaitFrameItem(action, count);
            m_currWaitNextFrameCallBack.Add(item);
        }

        partial void UpdateCallbacks() => UpdateCompleteCallbackList();

        /// <summary>One delivery pass: deferred callbacks within the budget, then the frame waits.</summary>
        public void UpdateCompleteCallbackList()
        {
            if (!DeliverDeferred()) return;
            RunFrameWaits();
        }

        // false when the budget ran out: the rest, and the frame waits, wait for the next update
        bool DeliverDeferred()
        {
            var list = WaitForCallBackList;
            if (list.Count == 0) return true;
            double t0 = Time.realtimeSinceStartupAsDouble;
            var node = list.First;
            while (node != null)
            {
                // entries added while the last node is handled wait for the next pass
                bool hadNext = node.Next != null;
                var entry = node.Value;
                if (entry == null)
                {
                    list.RemoveFirst();
                    node = hadNext ? list.First : null;
                    continue;
                }
                var cb = entry.callBack;
                if (cb == null)
                {
                    Recycle(entry);
                    list.RemoveFirst();
                    node = hadNext ? list.First : null;
                    continue;
                }
                bool skipped = false;
                foreach (Action<Engine.Object?> handler in cb.GetInvocationList())
                {
                    if (entry.resId != 0 && !m_clientRef.ContainsKey(entry.resId))
                    {
                        // the client let the resource go
                        skipped = true;
                        continue;
                    }
                    var asset = entry.asset;
                    entry.callBack -= handler;
                    bool last = entry.callBack == null;
                    if (last)
                    {
                        Recycle(entry);
                        list.RemoveFirst();
                    }
                    // a handler is taken out before it runs: one that throws is not called again, and it ends
                    // the pass like a spent budget (the rest, and the frame waits, go in the next update)
                    try
                    {
                        handler(asset);
                    }
                    catch (Exception e)
                    {
                        EngineDebug.LogError("ResourceManager Logic Error: a deferred asset callback failed: " + e);
                        currCostTime = (float)(Time.realtimeSinceStartupAsDouble - t0);
                        return false;
                    }
                    currCostTime = (float)(Time.realtimeSinceStartupAsDouble - t0);
                    if (isLimitAsyncComplete && currCostTime > OneCostTime) return false;
                    if (last) break;
                }
                if (skipped && ReferenceEquals(list.First, node))
                {
                    // the skipped handlers are never delivered; the entry is not recycled as someone may still hold it
                    list.RemoveFirst();
                }
                node = hadNext ? list.First : null;
            }
            return true;
        }

        static void Recycle(AsyncCallBackParams entry)
        {
            entry.Reset();
            m_unuseCallBackPool.RecoverObject(entry);
        }

        void RunFrameWaits()
        {
            for (int i = 0; i < m_currWaitNextFrameCallBack.Count; i++)
            {
                var item = m_currWaitNextFrameCallBack[i];
                if (item.count < 1)
                {
                    item.count++;
                    continue;
                }
                try
                {
                    item.action?.Invoke();
                }
                catch (Exception e)
                {
                    EngineDebug.LogError("ResourceManager Logic Error: a frame wait failed: " + e);
                }
                // the action may have added or removed items: find this one again
                int at = m_currWaitNextFrameCallBack.IndexOf(item);
                if (at >= 0)
                {
                    m_currWaitNextFrameCallBack.RemoveAt(at);
                    if (at <= i) i--;
                }
                item.Reset();
                m_unuseWaitFrameQueue.Enqueue(item);
            }
        }

        /// <summary>Waits until the end of the current frame, then calls <paramref name="func"/> once.</summary>
        public IEnumerator EndOfFrame(Action? func)
        {
            yield return s_endOfFrame;
            func?.Invoke();
        }

        static readonly WaitForEndOfFrame s_endOfFrame = new();

        /// <summary>Waits one frame and answers with the editor load, which gives no asset.</summary>
        public IEnumerator SimuAsyncLoad(string assetURI, Type type, uint resUID, Action<uint, Engine.Object?>? onLoadFinished)
        {
            yield return null;
            onLoadFinished?.Invoke(resUID, LoadInEditor(assetURI, type));
        }

        internal int PendingFrameWaits => m_currWaitNextFrameCallBack.Count;

        internal static void ResetDeferredForTests()
        {
            while (WaitForCallBackList.Count > 0) WaitForCallBackList.RemoveFirst();
            m_unuseCallBackPool.ClearPool();
        }

        /// <summary>An action waiting for some updates.</summary>
        public class WaitFrameItem
        {
            public Action? action;
            public int count;

            public WaitFrameItem(Action? action, int count) => ReInit(action, count);

            public void ReInit(Action? action, int count)
            {
                this.action = action;
                this.count = count;
            }

            public void Reset() => ReInit(null, 0);
        }

        /// <summary>A stack of reusable lists that keeps at most its capacity.</summary>
        public class ListPool<T>
        {
            readonly uint m_capacity;
            readonly Stack<List<T>> m_cache;

            public ListPool(uint capacity)
            {
                m_capacity = capacity;
                m_cache = new Stack<List<T>>((int)capacity);
            }

            public int CachedCount => m_cache.Count;

            public List<T> Get() => m_cache.Count > 0 ? m_cache.Pop() : new List<T>();

            public void Return(List<T>? item)
            {
                if (item == null) return;
                item.Clear();
                if (m_cache.Count < m_capacity) m_cache.Push(item);
            }
        }
    }
}
