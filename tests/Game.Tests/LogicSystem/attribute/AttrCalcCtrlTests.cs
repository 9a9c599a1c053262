/*
 * Checks how the attribute calculator keeps one value per source and attribute id, and what it
 * reports from them. Values go in through SetSourceVal and SetBuffVal or come from the actor's
 * configured attributes, and the getters read totals and final values back. Calculators on an
 * actor also take refresh messages and return to a pool, while the plain ones here need no actor.
 */
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.LogicSystem.attribute;

public sealed class AttrCalcCtrlTests : IDisposable
{
    readonly ActorKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Sources_sum_into_the_total_and_the_refresh_messages_reload_the_configured_values()
    {
        var a = _kit.Actor();
        // Set before the calculator is added, because it loads the configured value on joining the
        // actor.
        a.Data.SetIntValue2AttrConfig(258, 300);
        var calc = (AttrCalcCtrl)a.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        Assert.Same(calc, a.AttributeCalcCtrl);
        Assert.Equal(300, calc.GetTotleVal(258));

        calc.SetBuffVal(258, 50);
        calc.SetSourceVal(EAttrSource.Equip, 258, 20);
        calc.SetSourceVal(EAttrSource.ActiveSkill, 258, 25);
        // The total is 300 + 50 + 20 = 370. The active skill's 25 stays outside it and comes in
        // only with the combined getter, 395.
        Assert.Equal((370.0, 25.0, 395.0, 50.0), (calc.GetTotleVal(258), calc.GetActiveSkillVal(258), calc.GetActiveValAndTotleVal(258), calc.GetBuffVal(258)));

        // the configured value changes only on a refresh, through the actor's message routing; the refresh also
        // rebuilds the equipment source from the equipment worn (none here)
        a.Data.SetIntValue2AttrConfig(258, 1000);
        Assert.Equal(370, calc.GetTotleVal(258));
        a.SendMessage(AttrCalcCtrl.eRefreshAttr);
        Assert.Equal(1050, calc.GetTotleVal(258));
        a.Data.SetIntValue2AttrConfig(258, 0);
        a.SendMessage(AttrCalcCtrl.eRefreshAttrAndNotify);
        Assert.Equal(50, calc.GetTotleVal(258));
        // A message that is not one of the refreshes leaves the values alone.
        a.SendMessage(3100);
        Assert.Equal(50, calc.GetTotleVal(258));
    }

    [Fact]
    public void Final_values_give_element_defences_their_share_of_all_defence_and_bad_input_stays_out()
    {
        var calc = new AttrCalcCtrl();
        calc.SetSourceVal(EAttrSource.Base, AttrCalcCtrl.ENUM_ALL_DEF, 1000);
        calc.SetSourceVal(EAttrSource.Base, 390, 5000);
        calc.SetSourceVal(EAttrSource.Base, 263, 10);
        calc.SetSourceVal(EAttrSource.Base, 262, 10);
        // Element 263 has its own 10 and a rate of 5000 in ten thousandths of the 1000
        // all-defence: 10 + 500 = 510. No rate is set for 262, so it keeps its 10.
        Assert.Equal(510, calc.GetFinalVal(263), 6);
        Assert.Equal(10, calc.GetFinalVal(262));
        // no rate for water: all-defence gives it nothing
        Assert.Equal(0, calc.GetFinalVal(265));

        calc.SetBuffVal(2011, 5);
        calc.SetBuffVal(40, double.NaN);
        calc.SetBuffVal(41, double.PositiveInfinity);
        // Id 2011 is one past the last id accepted, 2010, and values that are not finite are
        // dropped; all read back as 0.
        Assert.Equal((0.0, 0.0, 0.0), (calc.GetBuffVal(2011), calc.GetBuffVal(40), calc.GetTotleVal(41)));
        calc.SetBuffVal(2010, 7);
        Assert.Equal(7, calc.GetFinalVal(2010));
    }

    [Fact]
    public void A_copy_takes_every_source_and_a_pooled_calculator_comes_back_empty()
    {
        var master = new AttrCalcCtrl();
        // A different value per source makes a copy that mixes up two sources fail.
        foreach (EAttrSource s in Enum.GetValues<EAttrSource>()) master.SetSourceVal(s, 300, 1 + (int)s);
        var summon = new AttrCalcCtrl();
        summon.SetBuffVal(301, 9);
        summon.CopyFrom(master);
        foreach (EAttrSource s in Enum.GetValues<EAttrSource>()) Assert.Equal(1 + (int)s, summon.GetSourceVal(s, 300));
        // The copy replaces what the summon had, so its own buff on 301 is gone.
        Assert.Equal(0, summon.GetBuffVal(301));

        var a = _kit.Actor();
        var calc = (AttrCalcCtrl)a.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        calc.SetBuffVal(300, 4);
        calc.Uninitialize();
        Assert.Null(a.AttributeCalcCtrl);
        // The pool hands back the same object, so values left in it would reach the next actor.
        Assert.Same(calc, BaseComponentFactory.New_AttrCalcCtrl());
        Assert.Equal(0, calc.GetBuffVal(300));
    }

    [Fact]
    public void The_data_service_makes_the_heros_calculator()
        => Assert.IsType<AttrCalcCtrl>(DataCenterHooks.Current.CreateData(VLDataType.ATTR_CALC_DATA, null!));
}
