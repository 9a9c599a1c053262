/*
 * Keeps detached weapon objects for reuse, keyed by asset path. AddWeapon parks an object under a
 * far-off root that outlives scene loads, and GetWeapon hands out the one parked longest, still
 * parented to that root until its caller moves it. The lists themselves are recycled too:
 * AddWeapon pops one for a new path, and DestroyAllWeapon empties them and pushes them back.
 */
using Engine;

namespace NS_Actor
{
    /// <summary>Spare weapon objects by asset path, at most <see cref="WEAPON_NUM"/> per path, under a hidden root.</summary>
    public sealed class WeaponPool
    {
        public const int WEAPON_NUM = 15;
        static WeaponPool? s_instance;

        public readonly Dictionary<string, List<GameObject>> dictWeapon = new(StringComparer.Ordinal);
        /// <summary>
        /// Holds only emptied lists, so a popped one can be filled at once; when the stack runs dry
        /// AddWeapon allocates instead.
        /// </summary>
        readonly Stack<List<GameObject>> builderLst = new();
        GameObject? weaponRoot;

        WeaponPool()
        {
            for (int i = 0; i < 100; i++) builderLst.Push(new List<GameObject>());
        }

        public static WeaponPool Instance => s_instance ??= new WeaponPool();

        /// <summary>Takes the first spare object of the path (null when none).</summary>
        public GameObject? GetWeapon(string path)
        {
            if (!dictWeapon.TryGetValue(path, out var list) || list.Count == 0) return null;
            var go = list[0];
            // An emptied list keeps its dictionary entry, so the next AddWeapon for this path
            // fills the same list again.
            list.RemoveAt(0);
            return go;
        }

        public void AddWeapon(string path, GameObject obj)
        {
            if (obj == null) return;
            if (weaponRoot == null)
            {
                weaponRoot = new GameObject("weaponRoot");
                weaponRoot.transform.position = new Vector3(-10000f, -10000f, 0f);
                Engine.Object.DontDestroyOnLoad(weaponRoot);
            }
            obj.transform.SetParent(weaponRoot.transform, false);
            obj.transform.localPosition = Vector3.Zero;
            if (dictWeapon.TryGetValue(path, out var list))
            {
                // With 15 spares parked, a sixteenth object is destroyed rather than kept.
                if (list.Count < WEAPON_NUM) list.Add(obj);
                else Engine.Object.Destroy(obj);
                return;
            }
            list = builderLst.Count > 0 ? builderLst.Pop() : new List<GameObject>();
            list.Add(obj);
            dictWeapon[path] = list;
        }

        public void DestroyAllWeapon()
        {
            foreach (var list in dictWeapon.Values)
            {
                foreach (var go in list)
                    if (go != null) Engine.Object.Destroy(go);
                list.Clear();
                builderLst.Push(list);
            }
            dictWeapon.Clear();
        }
    }
}
