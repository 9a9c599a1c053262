using System.Diagnostics.CodeAnalysis;

namespace Zorv
{
    /// <summary>
    /// A replacement cache: holds items nobody uses, hands them back when wanted, and tells its owner through
    /// <see cref="OnEliminate"/> of every item it gives up, so that the owner can destroy or unload it.
    /// </summary>
    public interface IEliminateCache<TKey, TValue> where TKey : notnull
    {
        event Action<TKey, TValue> OnEliminate;

        /// <summary>Registers the owner's handler on every level of the cache.</summary>
        void RegiestEvent(Action<TKey, TValue> OnEliminated);

        bool TryGet(TKey key, [MaybeNullWhen(false)] out TValue value);

        bool TryGetNoUpdate(TKey key, [MaybeNullWhen(false)] out TValue value);

        TValue Add(TKey key, TValue value, bool updateExists);

        /// <summary>Takes an entry out without calling back: the caller keeps it.</summary>
        void Remove(TKey key);

        void Release();

        void DebugLog(string s);

        /// <summary>Debug counting; once on it stays on.</summary>
        bool EnableDebug { get; set; }

        void LogAllAsset(string head);

        /// <summary>Gives up every entry and keeps the cache usable.</summary>
        void ReleaseUnuseAsset();
    }

    /// <summary>The fighting-state forms: like <c>TryGet</c> and <c>Add</c>, with the fighting-state time-to-live.</summary>
    public interface IEliminateCacheComboState<TKey, TValue> where TKey : notnull
    {
        bool ComboStateTryGet(TKey key, [MaybeNullWhen(false)] out TValue value);

        TValue ComboStateAdd(TKey key, TValue value, bool updateExists);
    }

    /// <summary>What the caches share: the eliminate event (never empty until released) and the release walk.</summary>
    public abstract class EliminateCacheBase<TKey, TValue> where TKey : notnull
    {
        static readonly Action<TKey, TValue> NoOp = (_, _) => { };

        protected Action<TKey, TValue>? m_onEliminate = NoOp;

        public event Action<TKey, TValue> OnEliminate
        {
            add => m_onEliminate += value;
            remove => m_onEliminate -= value;
        }

        public uint KeyLogCapacityCoefficient { get; set; } = 10;

        public virtual void RegiestEvent(Action<TKey, TValue> OnEliminated)
        {
        }

        protected void Raise(TKey key, TValue value) => m_onEliminate?.Invoke(key, value);

        /// <summary>
        /// Calls back for entries that have already left the cache, so a handler that looks a key up or changes the
        /// cache cannot see or disturb the walk, and each entry is given up once.
        /// </summary>
        protected void RaiseAll((TKey key, TValue value)[] given)
        {
            foreach (var (k, v) in given) Raise(k, v);
        }

        protected static string KeyLines(string head, IEnumerable<TKey> keys)
        {
            var sb = new System.Text.StringBuilder(head);
            foreach (var k in keys) sb.Append(k).Append('\n');
            return sb.ToString();
        }
    }
}
