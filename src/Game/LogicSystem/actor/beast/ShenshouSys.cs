using System.Globalization;

namespace NS_Monster
{
    /// <summary>The attributes of the player's first divine beast, by attribute id, as the scripts last gave them; the buff calculation reads them.</summary>
    public sealed class ShenshouSys
    {
        static ShenshouSys? s_instance;
        public static ShenshouSys Instance => s_instance ??= new ShenshouSys();

        readonly Dictionary<uint, int> m_firstShenshouAttr = new();

        /// <summary>
        /// Replaces the attributes with the table's (keys and values read from their text as unsigned and signed
        /// integers); an entry that does not read as a number is logged and skipped. The table is released.
        /// </summary>
        public void SetFirstShenshouAttr(NLua.LuaTable? luaTable)
        {
            m_firstShenshouAttr.Clear();
            if (luaTable == null) return;
            // every key is read: a table keyed by attribute ids has a Lua length of 0, and testing it would drop them all
            try
            {
                foreach (var key in luaTable.Keys)
                {
                    var k = Convert.ToString(key, CultureInfo.InvariantCulture);
                    var v = Convert.ToString(luaTable[key], CultureInfo.InvariantCulture);
                    if (uint.TryParse(k, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
                        && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                        m_firstShenshouAttr[id] = value;
                    else ReleaseLogger.LogError("Beast", 2, "Admin", $"SetFirstShenshouAttr: skipped attribute {k} = {v}");
                }
            }
            finally
            {
                luaTable.Dispose();
            }
        }

        public Dictionary<uint, int> GetFirstShenshouAttr() => m_firstShenshouAttr;

        public int GetFirstShenshouAttrValue(uint id) => m_firstShenshouAttr.GetValueOrDefault(id);

        /// <summary>
        /// An attribute of an owner's first divine beast, for the formulas' beast terms: the hero's comes from the
        /// table the scripts gave (the beast need not be out in the level); another player's is the final value of
        /// the first beast it has out; anyone else, or a player without a beast, gives 0.
        /// </summary>
        public static double GetFirstBeastAttrValue(NS_Actor.IActor? owner, uint id)
        {
            if (owner == null) return 0;
            if (owner.m_IsHero) return Instance.GetFirstShenshouAttrValue(id);
            return owner is NS_Player.IPlayer player ? player.Beast?.AttributeCalcCtrl?.GetFinalVal(id) ?? 0 : 0;
        }
    }
}
