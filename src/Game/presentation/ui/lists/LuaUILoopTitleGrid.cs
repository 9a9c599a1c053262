using System.Collections;
using Engine;

/// <summary>
/// A sectioned grid for the scripts: integer values collected under integer section keys (sections show in the order
/// their keys were first added), bound with <see cref="LoopGridLuaItem"/> items that report each fill to the scripts.
/// </summary>
public class LuaUILoopTitleGrid : UILoopTitleGrid
{
    public OrderedDictionary<int, List<int>>? mDicData;

    public void AddDicDataByKey(int key, int value)
    {
        mDicData ??= new OrderedDictionary<int, List<int>>();
        if (!mDicData.TryGetValue(key, out var list)) mDicData[key] = list = new List<int>();
        list.Add(value);
    }

    /// <summary>Binds the collected sections; with none collected the grid is bound empty, as after a clear, rather than failing the script.</summary>
    public void CreateScrollDicView() => CreateScrollView((IDictionary?)mDicData ?? new OrderedDictionary<int, List<int>>(), typeof(LoopGridLuaItem));

    /// <summary>Empties the collected sections; what is bound stays.</summary>
    public new void Clear() => mDicData?.Clear();
}

/// <summary>A grid item drawn by the scripts: every fill sends "MSG_LOOP_GRID_LUA_ITEM_FILLITEM" (object, value, section key).</summary>
public class LoopGridLuaItem : LoopGridBaseItem
{
    public const string FillCommand = "MSG_LOOP_GRID_LUA_ITEM_FILLITEM";

    public override void FillItem(IList? datas, int index, int gridIndex, int lineIndex)
    {
        base.FillItem(datas, index, gridIndex, lineIndex);
        int key = m_titleData != null ? Convert.ToInt32(m_titleData) : -1;
        object? entry = datas != null && index >= 0 && index < datas.Count ? datas[index] : null;
        int value = entry != null ? Convert.ToInt32(entry) : -1;
        try
        {
            LuaNotifier.Instance.dispatchCmd(FillCommand, gameObject, value, key);
        }
        catch (Exception e)
        {
            // the list stays consistent: the item is placed and bound whatever the script did with it
            Debug.LogError($"LoopGridLuaItem '{name}': drawing entry {index} failed: {e.Message}");
        }
    }
}
