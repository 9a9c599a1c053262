/*
 * Keeps sets of pieces cut in advance for breakable props, so that a break can take a ready set
 * instead of waiting for a cut. InitFragileCargo collects the tagged props and sends those tagged
 * FragileCargo a request for an advance cut; the pieces come back through the
 * MeshFracture.PiecesMade event, whose handler parks them under a far-off root. GetFragileCargo
 * then hands the sets out in rotation. The name sent with a request comes back as the pool key, so
 * the code that builds it and the lookup must format it alike.
 */
using Engine;

namespace NS_Level
{
    // breakable props: each is cut in advance, a few sets of pieces parked far below the scene until one breaks
    public sealed partial class LevelObjectMgr
    {
        public const string FragileCargoTag = "FragileCargo";
        public const string FragileCargoPreBrokenTag = "FragileCargo_PreBroken";
        const string PoolRootName = "FragileCargoPool";
        static readonly Vector3 PoolRootAt = new(-1000f, -1000f, -1000f);

        public Dictionary<string, GameObject[]> FragileCargoPool = new(StringComparer.Ordinal);
        /// <summary>
        /// The slot to hand out next, by plain prop name without the slot suffix; props sharing a
        /// name share one entry.
        /// </summary>
        public Dictionary<string, int> FragileCargoIndex = new(StringComparer.Ordinal);
        public GameObject? root;
        public int maxCount = 3;
        public Vector3 defualtPos = new(0f, 3f, 0f);

        /// <summary>
        /// Runs once for the type, so a single handler serves whichever instance is current when
        /// pieces arrive; with no instance they are not stored.
        /// </summary>
        static LevelObjectMgr()
        {
            // the cutter hands advance cuts back here; cuts for real belong to whoever asked for them
            MeshFracture.PiecesMade += (pieces, info) =>
            {
                if (info.isPre) s_instance?.AddFragileCargo(pieces, info.name);
            };
        }

        public void InitFragileCargo()
        {
            FragileCargos = GameObject.FindGameObjectsWithTag(FragileCargoTag);
            FragileCargosPreBroken = GameObject.FindGameObjectsWithTag(FragileCargoPreBrokenTag);
            InitFragileCargoPool();
        }

        public void InitFragileCargoPool()
        {
            ClearFragileCargo();
            root = GameObject.Find(PoolRootName) ?? new GameObject(PoolRootName);
            root.transform.position = PoolRootAt;
            if (FragileCargos != null)
                foreach (var prop in FragileCargos)
                {
                    if (prop == null) continue;
                    string name = prop.name;
                    PrepareCutter(prop);
                    var collider = ConvexCollider(prop);
                    // A mapper already on the prop keeps its own settings; these values apply only
                    // to one added here.
                    if (prop.GetComponent<TargetUVMapper>() == null)
                    {
                        var uv = prop.AddComponent<TargetUVMapper>();
                        uv.targetStart = new Vector2(0.3f, 0.6f);
                        uv.targetSize = new Vector2(0.4f, 0.4f);
                        uv.square = true;
                        uv.centerMeshOrigin = true;
                    }
                    FragileCargoIndex.TryAdd(name, 0);
                    // A prop asks for at most one cut, for the first free slot: with maxCount 3,
                    // three props named Box can fill Box--0, Box--1 and Box--2, and a fourth asks
                    // for nothing. A slot counts as taken only once its pieces have been
                    // delivered.
                    for (int i = 0; i < maxCount; i++)
                    {
                        string key = name + "--" + i;
                        if (FragileCargoPool.ContainsKey(key)) continue;
                        prop.SendMessage("Shatter", new shatterInfo { isPre = true, position = collider.transform.position, angle = Vector3.Zero, name = key, preBroken = false },
                            SendMessageOptions.DontRequireReceiver);
                        break;
                    }
                }
            // These get a cutter and a collider but no advance cut and no index entry, so nothing
            // is pooled on their account.
            if (FragileCargosPreBroken != null)
                foreach (var prop in FragileCargosPreBroken)
                {
                    if (prop == null) continue;
                    PrepareCutter(prop);
                    ConvexCollider(prop);
                }
        }

        static void PrepareCutter(GameObject prop)
        {
            // A cutter already on the prop is reused, but its settings are overwritten with the
            // ones below.
            var cutter = prop.GetComponent<MeshFracture>() ?? prop.AddComponent<MeshFracture>();
            cutter.totalChunks = 5;
            cutter.generationLimit = 10;
            cutter.fillCut = true;
            cutter.fastHull = true;
            cutter.Initialize();
        }

        static MeshCollider ConvexCollider(GameObject prop)
        {
            var collider = prop.GetComponent<MeshCollider>() ?? prop.AddComponent<MeshCollider>();
            collider.convex = true;
            return collider;
        }

        /// <summary>
        /// The two tables are emptied together: an index left at 2 over a rebuilt pool could point
        /// at a slot not filled yet.
        /// </summary>
        public void ClearFragileCargo()
        {
            FragileCargoPool.Clear();
            FragileCargoIndex.Clear();
        }

        /// <summary>
        /// Parks a set of pieces under the key; a key already held keeps its first set and the later pieces, parked
        /// all the same, are destroyed so that nothing is left over that no one can hand out.
        /// </summary>
        public void AddFragileCargo(GameObject[]? pieces, string name)
        {
            if (pieces == null) return;
            bool stored = FragileCargoPool.TryAdd(name, pieces);
            // Moves on at each delivery, refused duplicates included, so that sets do not park on
            // top of one another: from the initial 0 the first lies at local x -10, the second at
            // -20.
            defualtPos.X -= 10f;
            foreach (var piece in pieces)
            {
                if (piece == null) continue;
                if (root != null) piece.transform.SetParent(root.transform, false);
                piece.transform.localPosition = defualtPos;
                piece.layer = 0;
                if (!stored) Engine.Object.Destroy(piece);
            }
        }

        /// <summary>The next prepared set of the prop (it stays in the pool), or none; an unknown prop has none.</summary>
        public GameObject[]? GetFragileCargo(string name)
        {
            if (!FragileCargoIndex.TryGetValue(name, out int i)) return null;
            if (!FragileCargoPool.TryGetValue(name + "--" + i, out var set)) return null;
            // Steps only after a hit: with maxCount 3 the slot goes 0, 1, 2, 0, while a missing
            // set leaves it in place for the next call.
            FragileCargoIndex[name] = i + 1 >= maxCount ? 0 : i + 1;
            return set;
        }

        public void ShowHideFragileObjects(bool show)
        {
            if (root != null) root.SetActive(show);
        }
    }
}
