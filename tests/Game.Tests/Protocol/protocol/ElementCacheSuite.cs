using System.Collections;
using System.Reflection;
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol;

/// <summary>One suite over the element caches of a family of messages: names, filling on first use, take from
/// the front, give back once and cleared, decode after Clear taking the same elements in the same order, and
/// growth past the pre-built count. A family derives from it and lists its caches in its static
/// <see cref="ICacheTable.Table"/> of (owner, field, element).</summary>
public abstract class ElementCacheSuite<TFamily> where TFamily : ICacheTable
{
    public static TheoryData<Type, string, Type> Caches => TFamily.Table;

    /// <summary>The typed members of one cache, reached by the generated names.</summary>
    protected sealed class Cache(object owner, string name, Type element)
    {
        public object Owner { get; } = owner;

        public IReadOnlyList<object> Pool => ((IEnumerable)Owner.GetType().GetProperty(name + "CacheList")!.GetValue(Owner)!).Cast<object>().ToList();

        public IList List => (IList)Owner.GetType().GetProperty(name)!.GetValue(Owner)!;

        public object Take() => Owner.GetType().GetMethod("GetFree" + name + "Element", Type.EmptyTypes)!.Invoke(Owner, null)!;

        public void GiveBack(object e) => Owner.GetType().GetMethod("Return" + name + "Element", [element])!.Invoke(Owner, [e]);

        public void Init() => Owner.GetType().GetMethod("InitAllCacheList")!.Invoke(Owner, null);

        public void Clear() => Owner.GetType().GetMethod("Clear")!.Invoke(Owner, null);

        public void Decode(byte[] body) => DecodeInto(Owner, body);

        /// <summary>A body of <paramref name="count"/> elements of this name, each with random content.</summary>
        public byte[] Body(int count, int seed) => RepeatedBody(Owner.GetType(), name, element, count, new Random(seed));
    }

    protected static Cache New(Type owner, string field, Type element) => new(Activator.CreateInstance(owner)!, field, element);

    /// <summary>What Clear leaves: numbers 0, texts empty, lists empty, nested records absent or cleared alike.</summary>
    protected static string? NotCleared(object message, string path = "")
    {
        foreach (var f in ProtoFields(message.GetType()))
        {
            object? v = f.GetValue(message);
            string at = path + "." + f.Name;
            switch (v)
            {
                case null: continue;
                case IList list when list.Count > 0: return at;
                case IList: continue;
                case string s when s.Length > 0: return at;
                case string: continue;
                case bool b when b: return at;
                case bool: continue;
                case IConvertible c when c.ToDecimal(null) != 0: return at;
                case IConvertible: continue;
                default:
                    if (NotCleared(v, at) is { } inner) return inner;
                    continue;
            }
        }
        return null;
    }

    /// <summary>The caches table names exactly the repeated records of <paramref name="messages"/>.</summary>
    protected static void AssertNamesEveryRepeatedRecord(IEnumerable<Type> messages)
    {
        var declared = new HashSet<(Type, string, Type)>();
        foreach (var type in messages)
            foreach (var f in ProtoFields(type))
                if (f.FieldType.IsGenericType && f.FieldType.GetGenericArguments()[0] is { IsClass: true } e && e != typeof(string) && e != typeof(byte[]))
                    declared.Add((type, f.Name[1..], e));
        Assert.Equal(declared.OrderBy(d => d.ToString()), Caches.Select(r => ((Type)r[0], (string)r[1], (Type)r[2])).OrderBy(d => d.ToString()));
    }

    [Theory]
    [MemberData(nameof(Caches))]
    public void The_cache_has_its_generated_names(Type owner, string field, Type element)
    {
        Assert.NotNull(owner.GetProperty(field + "CacheList"));
        Assert.Equal(element, owner.GetMethod("GetFree" + field + "Element", Type.EmptyTypes)?.ReturnType);
        Assert.NotNull(owner.GetMethod("Return" + field + "Element", [element]));
        Assert.NotNull(owner.GetMethod("InitAllCacheList", Type.EmptyTypes));
    }

    [Theory]
    [MemberData(nameof(Caches))]
    public void A_new_owner_builds_no_element_until_its_cache_is_used_or_filled(Type owner, string field, Type element)
    {
        var cache = New(owner, field, element);
        Assert.Empty(cache.Pool);
        Assert.Empty(cache.List);

        cache.Init();
        var pool = cache.Pool;
        Assert.Equal(50, pool.Count);
        Assert.Equal(50, pool.Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.All(pool, e => Assert.IsType(element, e));
        // The elements' own caches stay empty until they are used.
        foreach (var p in element.GetProperties().Where(p => p.Name.EndsWith("CacheList")))
            Assert.Empty((IEnumerable)p.GetValue(pool[0])!);

        // Filling again starts over with 50 new elements.
        cache.Init();
        Assert.Equal(50, cache.Pool.Count);
        Assert.DoesNotContain(pool[0], cache.Pool);
    }

    [Theory]
    [MemberData(nameof(Caches))]
    public void Take_removes_the_front_and_give_back_clears_and_appends_once(Type owner, string field, Type element)
    {
        var cache = New(owner, field, element);
        var made = cache.Take();
        Assert.IsType(element, made);
        Assert.Empty(cache.Pool);

        cache.Init();
        var front = cache.Pool[0];
        var second = cache.Pool[1];
        Assert.Same(front, cache.Take());
        Assert.Same(second, cache.Pool[0]);
        Assert.Equal(49, cache.Pool.Count);

        // A full element goes back cleared, to the end, and only once.
        cache.Decode(cache.Body(1, 7));
        var used = cache.List[0]!;
        Assert.Same(second, used);
        cache.GiveBack(used);
        cache.GiveBack(used);
        cache.GiveBack(made);
        Assert.Equal(50, cache.Pool.Count);
        Assert.Same(used, cache.Pool[^2]);
        Assert.Same(made, cache.Pool[^1]);
        Assert.Null(NotCleared(used));
    }

    [Theory]
    [MemberData(nameof(Caches))]
    public void Decode_Clear_decode_takes_the_same_elements_in_the_same_order(Type owner, string field, Type element)
    {
        var cache = New(owner, field, element);
        cache.Init();
        var ahead = cache.Pool.ToList();
        byte[] two = cache.Body(2, 11);

        cache.Decode(two);
        Assert.Equal(ahead.Take(2), cache.List.Cast<object>());
        Assert.Equal(48, cache.Pool.Count);

        // Without Clear a second decode appends.
        cache.Decode(two);
        Assert.Equal(ahead.Take(4), cache.List.Cast<object>());
        Assert.Null(Difference(cache.List[0], cache.List[2]));

        cache.Clear();
        Assert.Empty(cache.List);
        Assert.Equal(50, cache.Pool.Count);
        Assert.Equal(ahead.Take(4), cache.Pool.Skip(46));
        Assert.All(cache.Pool, e => Assert.Null(NotCleared(e)));

        cache.Decode(two);
        Assert.Equal(ahead.Skip(4).Take(2), cache.List.Cast<object>());
    }

    [Theory]
    [MemberData(nameof(Caches))]
    public void Sixty_elements_take_the_fifty_cached_and_ten_new_and_Clear_keeps_all_sixty(Type owner, string field, Type element)
    {
        var cache = New(owner, field, element);
        cache.Init();
        var ahead = cache.Pool.ToList();
        cache.Decode(cache.Body(60, 13));
        Assert.Equal(ahead, cache.List.Cast<object>().Take(50));
        Assert.DoesNotContain(cache.List[50], ahead);
        Assert.Empty(cache.Pool);

        cache.Clear();
        Assert.Equal(60, cache.Pool.Count);
        Assert.Equal(60, cache.Pool.Distinct(ReferenceEqualityComparer.Instance).Count());

        // A list replaced by none clears to nothing and decodes into a new list.
        cache.Owner.GetType().GetProperty(field)!.SetValue(cache.Owner, null);
        cache.Clear();
        cache.Decode(cache.Body(1, 17));
        Assert.Single(cache.List);
        Assert.Equal(59, cache.Pool.Count);
    }
}

/// <summary>A family's element caches as (owner, field, element) rows.</summary>
public interface ICacheTable
{
    static abstract TheoryData<Type, string, Type> Table { get; }
}
