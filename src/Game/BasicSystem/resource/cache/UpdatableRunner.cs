using Engine;

namespace Zorv
{
    /// <summary>A participant in the runner's late beat.</summary>
    public interface ILateUpdate
    {
        void LateUpdate();
    }

    /// <summary>A participant in the runner's per-frame step.</summary>
    public interface IUpdate
    {
        void Update();
    }

    /// <summary>
    /// A resident component that calls its participants once per frame: per-frame steps in the update, late-beat
    /// steps in the late update. Participants may register or leave while it calls out; a change takes effect in
    /// the next frame. One participant failing does not stop the others.
    /// </summary>
    public sealed class UpdatableRunner : MonoBehaviour
    {
        static UpdatableRunner? _inst;

        readonly HashSet<ILateUpdate> m_lateUpdatables = new();
        readonly HashSet<IUpdate> m_updatables = new();

        // reused copies of the sets, so that a call-out may change them
        ILateUpdate[] _lateSnapshot = Array.Empty<ILateUpdate>();
        IUpdate[] _snapshot = Array.Empty<IUpdate>();

        public static void Init() => _ = Instance;

        /// <summary>Whether a runner is alive, without making one (for participants leaving at shutdown).</summary>
        public static bool Exists => _inst;

        public static UpdatableRunner Instance
        {
            get
            {
                if (_inst) return _inst!;
                var go = new GameObject("UpdatableRunner");
                DontDestroyOnLoad(go);
                _inst = go.AddComponent<UpdatableRunner>();
                return _inst;
            }
        }

        public void AddLateUpdate(ILateUpdate entry)
        {
            if (entry != null) m_lateUpdatables.Add(entry);
        }

        public void RemoveLateUpdate(ILateUpdate entry)
        {
            if (entry != null) m_lateUpdatables.Remove(entry);
        }

        public void AddUpdate(IUpdate entry)
        {
            if (entry != null) m_updatables.Add(entry);
        }

        public void RemoveUpdate(IUpdate entry)
        {
            if (entry != null) m_updatables.Remove(entry);
        }

        void Update()
        {
            int n = Snapshot(m_updatables, ref _snapshot);
            for (int i = 0; i < n; i++)
            {
                var p = _snapshot[i];
                _snapshot[i] = null!;
                // one left during this pass is not called
                if (!m_updatables.Contains(p)) continue;
                try
                {
                    p.Update();
                }
                catch (Exception e)
                {
                    ReleaseLogger.LogError("UpdatableRunner", 2, "Admin", "Update of {0} failed: {1}", p.GetType().Name, e);
                }
            }
        }

        void LateUpdate()
        {
            int n = Snapshot(m_lateUpdatables, ref _lateSnapshot);
            for (int i = 0; i < n; i++)
            {
                var p = _lateSnapshot[i];
                _lateSnapshot[i] = null!;
                if (!m_lateUpdatables.Contains(p)) continue;
                try
                {
                    p.LateUpdate();
                }
                catch (Exception e)
                {
                    ReleaseLogger.LogError("UpdatableRunner", 2, "Admin", "LateUpdate of {0} failed: {1}", p.GetType().Name, e);
                }
            }
        }

        void OnDestroy()
        {
            if (ReferenceEquals(_inst, this)) _inst = null;
        }

        static int Snapshot<T>(HashSet<T> set, ref T[] buffer)
        {
            if (buffer.Length < set.Count) buffer = new T[Math.Max(set.Count, buffer.Length * 2)];
            set.CopyTo(buffer);
            return set.Count;
        }
    }
}
