namespace Framework
{
    /// <summary>Download speed over the last record interval, in buckets of one update interval.</summary>
    public sealed class DownloadCounter
    {
        sealed class DownloadCounterNode
        {
            public long DownloadedLength;
            public float ElapseSeconds;
        }

        readonly LinkedList<DownloadCounterNode> m_DownloadCounterNodes = new();
        // buckets that aged out, reused: a download records into a new bucket every update interval
        readonly Stack<LinkedListNode<DownloadCounterNode>> m_FreeNodes = new();
        float m_UpdateInterval;
        float m_RecordInterval;
        float m_Accumulator;
        float m_TimeLeft;

        public DownloadCounter(float updateInterval, float recordInterval)
        {
            if (updateInterval <= 0f) throw new ArgumentException("Update interval is invalid.");
            if (recordInterval <= 0f) throw new ArgumentException("Record interval is invalid.");
            m_UpdateInterval = updateInterval;
            m_RecordInterval = recordInterval;
        }

        public float CurrentSpeed { get; private set; }

        public float UpdateInterval
        {
            get => m_UpdateInterval;
            set
            {
                if (value <= 0f) throw new ArgumentException("Update interval is invalid.");
                m_UpdateInterval = value;
                Reset();
            }
        }

        public float RecordInterval
        {
            get => m_RecordInterval;
            set
            {
                if (value <= 0f) throw new ArgumentException("Record interval is invalid.");
                m_RecordInterval = value;
                Reset();
            }
        }

        public void RecordDownloadedLength(long n)
        {
            if (n <= 0) return;
            var last = m_DownloadCounterNodes.Last?.Value;
            if (last != null && last.ElapseSeconds < m_UpdateInterval)
            {
                last.DownloadedLength += n;
                return;
            }
            var node = m_FreeNodes.Count > 0 ? m_FreeNodes.Pop() : new LinkedListNode<DownloadCounterNode>(new DownloadCounterNode());
            node.Value.DownloadedLength = n;
            node.Value.ElapseSeconds = 0f;
            m_DownloadCounterNodes.AddLast(node);
        }

        public void Update(float t)
        {
            if (m_DownloadCounterNodes.Count == 0) return;
            m_Accumulator = Math.Min(m_Accumulator + t, m_RecordInterval);
            m_TimeLeft -= t;
            foreach (var node in m_DownloadCounterNodes) node.ElapseSeconds += t;
            while (m_DownloadCounterNodes.First is { } oldest && oldest.Value.ElapseSeconds >= m_RecordInterval)
            {
                m_DownloadCounterNodes.RemoveFirst();
                m_FreeNodes.Push(oldest);
            }
            if (m_DownloadCounterNodes.Count == 0)
            {
                Reset();
                return;
            }
            if (m_TimeLeft > 0f) return;
            long sum = 0;
            foreach (var node in m_DownloadCounterNodes) sum += node.DownloadedLength;
            CurrentSpeed = m_Accumulator > 0f ? sum / m_Accumulator : 0f;
            m_TimeLeft += m_UpdateInterval;
        }

        public void Reset()
        {
            while (m_DownloadCounterNodes.First is { } node)
            {
                m_DownloadCounterNodes.RemoveFirst();
                m_FreeNodes.Push(node);
            }
            CurrentSpeed = 0f;
            m_Accumulator = 0f;
            m_TimeLeft = 0f;
        }

        public void Shutdown() => Reset();
    }
}
