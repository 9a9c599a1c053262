using dataconfig;
using Engine;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.atoms;

/// <summary>The movement, turning and upper/lower-body lock atoms: their windows, events and file forms.</summary>
public sealed class LockAtomTests : IDisposable
{
    readonly SkillKit _kit = new();
    readonly MoveCtrl _move = MoveCtrl.Instance;

    public LockAtomTests()
    {
        SkillProperty.RegisterFactory();
        _move.MoveLock = _move.DirLock = false;
        _move.AngleSpeed = 0f;
    }

    public void Dispose()
    {
        _move.MoveLock = _move.DirLock = false;
        _move.UpperLowerBodyMove = false;
        _kit.Dispose();
    }

    static T Atom<T>(eSkillPro kind, string range, IActor owner, float length) where T : SkillLockProperty
    {
        var e = new System.Xml.XmlDocument().CreateElement("Atom");
        e.SetAttribute("finishTime", "1");
        e.SetAttribute(kind == eSkillPro.eSkillPro_DirLock ? "directLock" : kind == eSkillPro.eSkillPro_MoveLock ? "moveLock" : "upperlowermove", range);
        if (kind == eSkillPro.eSkillPro_DirLock) e.SetAttribute("angleSpeed", "90");
        var atom = (T)SkillProperty.CreateSkillPropertyByType((int)kind)!;
        atom.Load(e);
        atom.ActorOwner = owner;
        atom.SetSkillLen(length);
        return atom;
    }

    // (hero or another actor) -> lock state at start and at 0.1, 0.2, 0.3, 0.4, 0.5 s, then after the end
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_window_locks_from_its_begin_to_its_end_inclusive_and_the_end_unlocks(bool hero)
    {
        var owner = _kit.Actor(1);
        owner.m_IsHero = hero;
        var atom = Atom<SkillMoveLockProperty>(eSkillPro.eSkillPro_MoveLock, "0.2-0.4", owner, 1f);
        var states = new List<string>();
        void See() => states.Add((_move.MoveLock ? "C" : "c") + (owner.actorStateCtrl!.IsBitMaskState(EnumActorState.eSkillMoveLock) ? "S" : "s"));
        atom.Start();
        See();
        foreach (float t in new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f })
        {
            atom.Update_impl(t);
            See();
        }
        atom.Finish();
        See();
        // the movement controller is the hero's alone; the state is set on any owner
        string c = hero ? "C" : "c";
        Assert.Equal(new[] { "cs", "cs", c + "S", c + "S", c + "S", "cs", "cs" }, states);
    }

    [Fact]
    public void Windows_scale_from_their_loaded_fractions_a_window_at_0_locks_at_start_and_bad_pairs_are_dropped()
    {
        var owner = _kit.Actor(1);
        owner.m_IsHero = true;
        var atom = Atom<SkillMoveLockProperty>(eSkillPro.eSkillPro_MoveLock, "0-0.1;;0.5-0.8;x-0.9;0.95", owner, 1f);
        Assert.Contains(_kit.Engine.Log.Errors, m => m.Contains("x-0.9"));
        var copy = (SkillMoveLockProperty)atom.Clone()!;
        copy.SetSkillLen(2f);
        copy.SetSkillLen(2f);
        Assert.Equal(new[] { (0f, 0.2f), (1f, 1.6f) }, copy.m_listData.Select(r => (r.fBegin, r.fEnd)));
        Assert.Equal("0-0.1;;0.5-0.8;x-0.9;0.95", copy.moveLock);
        copy.ActorOwner = owner;
        copy.Start();
        Assert.True(_move.MoveLock);
        copy.Update_impl(0.5f);
        Assert.False(_move.MoveLock);
    }

    [Fact]
    public void A_turning_lock_with_a_speed_changes_the_turning_speed_and_back_and_leaves_the_direction_lock_alone()
    {
        _kit.Tables.LoadRows(typeof(GlobalConfig), "id=292 GlobalValue=720");
        var owner = _kit.Actor(1);
        owner.m_IsHero = true;
        var atom = Atom<SkillDirLockProperty>(eSkillPro.eSkillPro_DirLock, "0.2-0.4", owner, 1f);
        var speeds = new List<float>();
        atom.Start();
        speeds.Add(_move.AngleSpeed);
        atom.Update_impl(0.3f);
        speeds.Add(_move.AngleSpeed);
        atom.Update_impl(0.5f);
        speeds.Add(_move.AngleSpeed);
        Assert.Equal(new[] { 720f, 90f, 720f }, speeds);
        Assert.False(_move.DirLock);
    }

    [Fact]
    public void A_turning_lock_on_its_target_faces_it_while_it_lives_and_the_kinds_keep_their_fields_in_both_file_forms()
    {
        var owner = _kit.Actor(1);
        var target = _kit.Actor(2, new Vector3(0f, 0f, -5f));
        owner.targetCtrl!.SetTargetID(1, 2, 0);
        var atom = Atom<SkillDirLockProperty>(eSkillPro.eSkillPro_DirLock, "", owner, 1f);
        atom.lockTarget = 1;
        atom.Start();
        atom.Update_impl(0.1f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), owner.GetDir()) < 1e-4f);
        target.actorStateCtrl!.SetBitMaskState(EnumActorState.eDeath, true);
        target.gameObject!.transform.position = new Vector3(5f, 0f, 0f);
        atom.Update_impl(0.2f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), owner.GetDir()) < 1e-4f);

        var scd = new SkillConfData();
        scd.AddProperty(atom);
        scd.AddProperty(Atom<UpperLowerBodyMoveProperty>(eSkillPro.eSkillPro_UpperLowerBodyMove, "0.1-0.2", owner, 1f));
        var bin = new SkillConfData();
        bin.LoadBIN(scd.ToBin(), "locks");
        var back = (SkillDirLockProperty)bin.m_lstSkillProperty[0];
        Assert.Equal(("", 90f, 1), (back.directLock, back.angleSpeed, back.lockTarget));
        Assert.Equal("0.1-0.2", ((UpperLowerBodyMoveProperty)bin.m_lstSkillProperty[1]).upperlowermove);
        Assert.Equal(System.Text.Encoding.UTF8.GetString(SkillConfData.XmlBytes(scd.ToXml())),
            System.Text.Encoding.UTF8.GetString(SkillConfData.XmlBytes(bin.ToXml())));
    }
}
