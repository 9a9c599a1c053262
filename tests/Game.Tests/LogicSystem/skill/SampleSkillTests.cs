using System.Text;
using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using NS_Battle;
using NS_DataCenter;
using NS_SkillSys;
using Tools.Tables;
using Xunit;

namespace Game.Tests.LogicSystem.skill;

/// <summary>The sample skill files of the content folder, built as the program's build builds them, on the sample hero.</summary>
public sealed class SampleSkillTests
{
    static string Skills => Path.Combine(RepoPaths.Content, "skills");

    // the sample tables in the store and the skill files among the engine's resources
    internal static void Install(SkillKit kit)
    {
        TableBuild.WriteAll(kit.Tables.TableDir, TableBuild.Compile(Path.Combine(RepoPaths.Content, "tables"), new[] { "en" }));
        // Reads the tables just written, so it has to follow the compile step. A failed load stops
        // the test here with the engine's errors as the message, instead of surfacing later as a
        // missing skill.
        Assert.True(GDataCPPRelated.OnGameStart(), string.Join("\n", kit.Engine.Log.Errors));
        // Gives the two outputs separate homes: the packaged files go among the engine's
        // resources, the server's XML copies into their own folder.
        Tools.Skills.SkillFiles.Build(Skills, Path.Combine(kit.Engine.DataDir, "Resources"), Path.Combine(kit.Engine.DataDir, "server"));
    }

    /// <summary>
    /// Writes action data back to XML text, so two loads can be compared by content, and a
    /// difference shows up readably in the failed assertion.
    /// </summary>
    static string Text(SkillConfData scd) => Encoding.UTF8.GetString(SkillConfData.XmlBytes(scd.ToXml()));

    [Fact]
    public void Every_sample_skill_loads_alike_from_both_packaged_forms_and_each_id_set_names_rows()
    {
        using var kit = new SkillKit();
        Install(kit);
        var store = ResBinData.Instance;
        var files = Directory.GetFiles(Skills, "*.xml").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        var rows = store.GetSkillConfigArray().items.Where(r => r.szSkillFileName.Length > 0).ToList();
        // Compares both ways: a file no row names fails just like a row whose file is missing.
        // Distinct is needed because several rows may share one file.
        Assert.Equal(files.Order(), rows.Select(r => r.szSkillFileName).Distinct().Order());
        foreach (var row in rows)
        {
            // The static switch is consulted while the skill is created, so it is set before each
            // of the two calls.
            SkillCfgDataMgr.BLoadBin = true;
            var bin = SkillData.Instance.CreateSkillInfo(row.nSkillID, null, null, null)!;
            SkillCfgDataMgr.BLoadBin = false;
            var xml = SkillData.Instance.CreateSkillInfo(row.nSkillID, null, null, null)!;
            Assert.True(bin.GetConfigData != null && xml.GetConfigData != null, $"skill {row.nSkillID} ({row.szSkillFileName}) has no action data");
            // Without this, two loads that both came out empty would pass the text comparison
            // below.
            Assert.NotEmpty(bin.GetConfigData!.m_lstSkillProperty);
            Assert.Equal(Text(xml.GetConfigData!), Text(bin.GetConfigData));
            // The table holds milliseconds and the skill seconds: 800 becomes 0.8.
            Assert.Equal(row.nActionTime * 0.001f, bin.ActionLength);
            Assert.True(File.Exists(Path.Combine(kit.Engine.DataDir, "server", row.szSkillFileName + ".xml")));
        }
        foreach (uint set in new uint[] { 5, 12, 15, 24, 106 })
        {
            var ids = store.GetIDSetByID(set);
            // A set must exist and each id in it must lead to a skill row, so a typing slip in
            // either table is caught here.
            Assert.False(ids.Invalid());
            for (int i = 0; i < ids.set.Count; i++) Assert.False(store.GetSkillXlsData(ids.set[i]).Invalid(), $"set {set} names {ids.set[i]}");
        }
        // a test folder has no version files; the skill look-ups themselves say nothing
        Assert.DoesNotContain(kit.Engine.Log.Errors, e => e.Contains("skill", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The sample hero's logic object with its model, as the hero.</summary>
    internal static TestActor Hero(Func<ulong, Vector3, TestActor> make)
    {
        // The prefab names component types from the game's assembly, which must be registered
        // before the prefab is loaded.
        ComponentTypes.RegisterAssembly(typeof(MOCTrigger).Assembly);
        var cf = ContentFolder.Mount(RepoPaths.Content);
        // The maker is offered id 1 and the origin but may ignore them, as the caller that builds
        // the foe in front does.
        var hero = make(1, Vector3.Zero);
        var model = (GameObject)Engine.Object.Instantiate(cf.Load<GameObject>("actors/100000_mode.prefab")!);
        // Passing false keeps the model's local placement, so it sits on the actor wherever the
        // actor was made.
        model.transform.SetParent(hero.gameObject!.transform, false);
        hero.m_modelObj = model;
        // Set for whoever is built here; a caller that wants a foe in this model has to clear it
        // again.
        hero.m_IsHero = true;
        hero.SqrDist2HeroNoY = 0f;
        return hero;
    }

    [Fact]
    public void The_normal_attack_plays_Attack01_on_the_sample_hero_and_its_hit_skill_plays_Hit()
    {
        using var kit = new SkillKit();
        Install(kit);
        var hero = Hero((id, p) => kit.Actor(id, p));
        var animator = hero.GetAnimator()!;
        // The animator enters its default state with the first frame, so "Stand" can be checked
        // only after a step.
        kit.Engine.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Stand"));

        var attack = SkillData.Instance.CreateSkillInfo(10101, hero, null, null)!;
        Assert.Equal((0.8f, true), (attack.ActionLength, attack.IsNormalAttack()));
        Assert.Equal(0.48f, attack.GetChangeTime(), 5);
        attack.Enter(hero);
        bool sawAttack = false;
        while (!attack.IsOutTime(Time.time))
        {
            // The engine goes first so that Time.time has advanced when the skill is updated with
            // it.
            kit.Engine.Step();
            attack.NewUpdate(Time.time);
            // Gathered over the whole run, because the animator may have left the state again by
            // the time the skill ends.
            sawAttack |= animator.GetCurrentAnimatorStateInfo(0).IsName("Attack01");
        }
        Assert.True(sawAttack);
        attack.Exit();
        // Checked after Exit, which has to leave no atom of the skill running, whatever its own
        // end time was.
        Assert.All(attack.GetConfigData!.m_lstSkillProperty, a => Assert.True(a.IsFinish()));
        Assert.False(attack.IsInCD());

        // The hero is the owner here and a second actor the caster: the hit skill plays on the one
        // who was struck.
        var hit = SkillData.Instance.CreateSkillInfo(19001, hero, kit.Actor(2), null)!;
        hit.Enter(hero);
        kit.Engine.Step();
        hit.NewUpdate(Time.time);
        // The update asks for the state, and the animator shows it after another frame.
        kit.Engine.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
        SkillData.Instance.RecoverSkillInfo(hit);
        SkillData.Instance.RecoverSkillInfo(attack);
        Assert.DoesNotContain(kit.Engine.Log.Errors, e => e.Contains("skill", StringComparison.OrdinalIgnoreCase));
    }
    [Fact]
    public void Headless_the_sample_attack_places_its_effects_draws_its_ring_shakes_and_dims_as_its_file_says()
    {
        // Steps of 0.02 s cut the 0.8 s swing into 40 frames, fine enough to time the shake below.
        using var kit = new SkillKit(new TestEngine(frameDelta: 0.02f));
        Install(kit);
        // Clears the controller left by an earlier test before the object it looks for by name is
        // created.
        ShockScreenCtrl.ResetForTests();
        _ = new GameObject(ShockScreenCtrl.CameraObjectName);
        var draw = new GameObject("draw").AddComponent<hit.DrawLog>();
        DrawHelp.UseInstance(draw);
        // the quality level as the settings script sets it, on the kernel's data center: the medium level's row turns
        // radial blur on
        QualitySettingMgr.Reset();
        Framework.GameKernel.CreateForSkillDesigner();
        Framework.GameKernel.GetDataCenter()!.QualitySettingChange(0, 2);
        try
        {
            // a camera that looks at the hero's chest, where the dim centres
            var cam = new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 1f, -6f);
            cam.transform.LookAt(new Vector3(0f, 1f, 0f));
            var layer = cam.gameObject.AddComponent<PostProcessLayer>();
            var hero = Hero((id, p) => kit.Actor(id, p));
            var effects = new presentation.EffectLog();
            hero.actorEffectCtrl = effects;

            var attack = SkillData.Instance.CreateSkillInfo(10101, hero, null, null)!;
            attack.Enter(hero);
            var log = new List<string>();
            // The peak is kept as a running maximum, since the blur is back at zero when the skill
            // is over.
            float start = attack.m_fStartTime, peak = 0f;
            string last = "";
            while (!attack.IsOutTime(Time.time))
            {
                kit.Engine.Step();
                attack.NewUpdate(Time.time);
                var shock = ShockScreenCtrl.Instance.m_newShock;
                var shake = shock.state == ShockScreenCtrl.eShockState.eStart
                    ? FormattableString.Invariant($"shake {shock.strShockName} for {shock.lastTime:0.00} s") : "no shake";
                // Logs changes, not frames. The assignment inside the text updates the last state
                // as it is written; with nothing recorded at first, the opening "no shake" counts
                // as a change and becomes entry 0.
                if (shake != last) log.Add(FormattableString.Invariant($"{Time.time - start:0.00}: {last = shake}"));
                if (layer.Volume.profile!.TryGet(out RadialBlur rb)) peak = MathF.Max(peak, rb.blurSize.value);
            }
            // Single also asserts that the skill has exactly one dimming atom.
            var dim = attack.GetConfigData!.m_lstSkillProperty.OfType<DimProperty>().Single();
            attack.Exit();

            // the file: a ground burst 1.2 m ahead at once, the hand sparks at 15 % of the 0.8 s swing, both under the
            // skill's id and stopped with it
            Assert.Equal(new[]
            {
                "world 10101 Prefabs/effect/skill/ef_sample_ground at (0,0,1.2) dir (0,0,1) life 1 delay 0 force False",
                "bone 10101 Prefabs/effect/skill/ef_sample_hand eHand_R life 0.8 delay 0 force False followPos False",
                "stop 10101", "stop 10101",
            }, effects.Calls);
            // the ring warning: 120 degrees out to 2 m + the body's radius (0) + 0.5, filled over the first half of the
            // swing, then gone
            Assert.Equal(new[] { "ring 120 dir (0,0,1) at (0,0.05,0) in 0 out 2.5 for -1", "active 5 True" }, draw.Calls.Take(2));
            // The first two and last two calls are compared; the fill updates between them depend
            // on the frame rate and are left unchecked.
            Assert.Equal(new[] { "ratio 5 _WarningTimeRatio 1", "disable 5" }, draw.Calls.TakeLast(2));
            // the shake from 50 % to 75 % of the swing: 0.16 s of kind 0, the big shake
            Assert.Equal(3, log.Count);
            // The accepted times put the start at 0.32 s and the end at 0.48 s, which is 40 % and
            // 60 % of 0.8 s and gives the 0.16 s in the text. The start may be one frame late and
            // the end two.
            Assert.Matches(@"^0\.3[24]: shake BigShake for 0\.16 s$", log[1]);
            Assert.Matches(@"^(0\.4[89]|0\.5[0-2]): no shake$", log[2]);
            // the dim: full strength 0.05 (blur size 5) at the screen's middle, given back at its end
            Assert.Equal((0.5f, 0.5f), (MathF.Round(dim.center_x, 2), MathF.Round(dim.center_y, 2)));
            // The blur is read from the camera layer's profile, so this proves the dim reached the
            // screen effect and not just the atom.
            Assert.Equal(5f, peak, 3);
            Assert.True(layer.Volume.profile!.TryGet(out RadialBlur after) && after.blurSize.value == 0f);
        }
        finally
        {
            // Drawing, shock, kernel and quality are static; a failed assertion must not leave
            // them set for the next test.
            DrawHelp.UseInstance(null);
            ShockScreenCtrl.ResetForTests();
            Framework.GameKernel.Shutdown();
            QualitySettingMgr.Reset();
        }
    }

    /// <summary>A sample foe (the one in front wears the sample hero's model, which has a "Hit" state).</summary>
    sealed class Foe : TestActor { }

    [Fact]
    public void Offline_the_sample_attack_hits_the_foe_in_its_fan_who_plays_Hit_and_not_the_one_behind()
    {
        using var kit = new SkillKit();
        Install(kit);
        // the kernel's services: the skill service offline and the level that takes the local hit record
        Framework.GameKernel.CreateForSkillDesigner();
        // The service comes with the kernel created just above, so it cannot be fetched earlier.
        var sys = SkillSys.Instance!;
        var hooks = ActorHooks.Current;
        // offline, and every other actor an enemy
        ActorHooks.Current = new runtime.SkillSysTests.Online(false);
        try
        {
            var hero = (HeroFighter)Hero((id, p) => kit.Actor<HeroFighter>(id, p));
            hero.AddComponent(BaseComponentFactory.New_SkillCtrl());
            // The maker drops the offered id and origin and places foe 2 in front of the hero, 1.5
            // ahead on z.
            var front = Hero((id, p) => kit.Actor<Foe>(2, new Vector3(0, 0, 1.5f)));
            // Undoes the hero flag that Hero sets, since there must be one hero and this actor is
            // to be a target.
            front.m_IsHero = false;
            front.AddComponent(BaseComponentFactory.New_SkillCtrl());
            // This foe has no model and so no animator to ask; whether it was struck is read from
            // its current skill id.
            var behind = kit.Actor<Foe>(3, new Vector3(0, 0, -1.5f));
            behind.AddComponent(BaseComponentFactory.New_SkillCtrl());
            Game.Tests.LogicSystem.attribute.Camps.Enemies(hero, front, behind);
            Assert.Equal(0, sys.InputSkillFromUI(hero, 10101));
            bool hit = false;
            // Stops as soon as the hit shows, with 12 frames as the limit so that a miss fails
            // instead of looping forever.
            for (int i = 0; i < 12 && !hit; i++)
            {
                kit.Engine.Step();
                hit = front.GetAnimator()!.GetCurrentAnimatorStateInfo(0).IsName("Hit");
            }
            // The recorder keeps repeats, so this list also shows that the foe was reported once
            // and not several times.
            Assert.Equal(new ulong[] { 2 }, hero.HitTargets);
            Assert.True(hit, "the foe in the fan plays Hit: " + string.Join("\n", kit.Engine.Log.Errors));
            Assert.Equal(19001u, front.skillCtrl!.GetCurCommonSkillID());
            Assert.NotEqual(19001u, behind.skillCtrl!.GetCurCommonSkillID());
        }
        finally
        {
            ActorHooks.Current = hooks;
            Framework.GameKernel.Shutdown();
        }
    }

    [Fact]
    public void Offline_the_sample_chain_lightning_joins_the_hero_to_the_foes_in_reach_nearest_first()
    {
        using var kit = new SkillKit();
        Install(kit);
        Framework.GameKernel.CreateForSkillDesigner();
        var hooks = ActorHooks.Current;
        ActorHooks.Current = new runtime.SkillSysTests.Online(false);
        ChainLightningFactory.ResetForTests();
        try
        {
            // segments of the bolt's asset wait in the pool, so the group needs no loading here
            ComponentTypes.RegisterAssembly(typeof(MOCTrigger).Assembly);
            var bolt = ContentFolder.Mount(RepoPaths.Content).Load<GameObject>("prefabs/effect/skill/ef_chain_lightning.prefab")!;
            Assert.NotNull(bolt.GetComponent<LineRenderer>());
            Assert.Equal(0.9f, bolt.GetComponent<UVChainLightning4Zorv>()!.displacement);
            // Two pooled segments are enough: a chain through three actors has two links.
            for (int i = 0; i < 2; i++)
            {
                var go = (GameObject)Engine.Object.Instantiate(bolt);
                // The path is what a later request is matched by, so it is written as the skill
                // asks for it.
                ChainLightningFactory.Instance.RecoveryChain(new ChainLightning { gameObject = go, resPath = "Prefabs/effect/skill/ef_chain_lightning" });
            }
            var hero = kit.Actor(1);
            hero.m_IsHero = true;
            hero.AddComponent(BaseComponentFactory.New_SkillCtrl());
            // Foe 3 stands 3 away, foe 2 stands 2 away and foe 4 stands 6 away. They are made in
            // the order 3, 2, 4, so a chain that followed creation order would not pass.
            Game.Tests.LogicSystem.attribute.Camps.Enemies(hero, kit.Actor(3, new Vector3(3, 0, 0)),
                kit.Actor(2, new Vector3(0, 0, -2)), kit.Actor(4, new Vector3(0, 0, 6)));
            Assert.Equal(0, SkillSys.Instance!.InputSkillFromUI(hero, 10104));
            kit.Engine.Step(5);
            var groups = ChainLightningMgr.Instance.m_CLTargetGroupList;
            var group = Assert.Single(groups);
            // The hero leads the list, then come foe 2 at distance 2 and foe 3 at distance 3; foe
            // 4 at 6 is left out.
            Assert.Equal(new ulong[] { 1, 2, 3 }, group.Value);
            // each bolt is drawn 1 m above its ends
            var first = ChainLightningMgr.Instance.m_CLList[group.Key][0].m_UVCLComp!;
            Assert.Equal((new Vector3(0, 1, 0), new Vector3(0, 1, -2)), (first.startPos, first.endPos));
            Assert.True(first.GetComponent<LineRenderer>()!.enabled);
            Assert.DoesNotContain(kit.Engine.Log.Errors, e => e.Contains("Chain", StringComparison.Ordinal));
        }
        finally
        {
            ActorHooks.Current = hooks;
            // Exists is asked first, because the test may have failed before a chain manager came
            // up.
            if (ChainLightningMgr.Exists) Engine.Object.DestroyImmediate(ChainLightningMgr.Instance.gameObject);
            ChainLightningFactory.ResetForTests();
            Framework.GameKernel.Shutdown();
        }
    }

    /// <summary>The sample hero as a caster that keeps the targets of its offline hit notices (message 2213).</summary>
    sealed class HeroFighter : TestActor
    {
        public readonly List<ulong> HitTargets = new();

        /// <summary>
        /// Notes the targets of message 2213 and then passes every message on, so the actor still
        /// behaves as a normal one.
        /// </summary>
        public override bool SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID == 2213 && paramList != null) HitTargets.AddRange(paramList);
            return base.SendMessage(messageID, param, paramList);
        }
    }

    /// <summary>
    /// Matches the pure blue the stage is cleared to, with some slack: (0, 0, 255) is background, a
    /// grey (120, 120, 120) belongs to the figure.
    /// </summary>
    static bool IsBackground(Color32 c) => c.b > 200 && c.r < 60 && c.g < 60;

    [Fact]
    public void The_window_shows_the_sample_hero_in_the_Attack01_pose_in_the_middle_of_its_attack()
    {
        // Returns null when a display is ready and otherwise the reason, which becomes the failure
        // message.
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        // No SkillKit is used here, so the static state it would otherwise look after is cleared
        // by hand, before the engine starts.
        GameKit.ResetCore();
        SkillProperty.ClearRegistry();
        using var e = new TestEngine(frameDelta: 1f / 30f, width: 320, height: 240, backend: new RaylibBackend());
        try
        {
            BaseComponent.dictPool.Clear();
            var resources = Path.Combine(e.DataDir, "Resources");
            Tools.Skills.SkillFiles.Build(Skills, resources, Path.Combine(e.DataDir, "server"));
            var cam = WindowShot.Stage(new Vector3(1.6f, 1.3f, 2.8f), new Vector3(0, 1.1f, 0), new Color(0f, 0f, 1f, 1f), new Vector3(0.3f, -1f, -1f));
            var hero = Hero((id, p) =>
            {
                var a = new TestActor();
                var go = new GameObject("hero");
                a.SetObject(id, go, 100000, new ActorData());
                return a;
            });

            // the packaged binary form of the normal attack, bound to the hero for a skill of 0.8 s
            var attack = new SkillConfData();
            // Loads the packaged file directly, since no tables are installed from which a skill
            // could be made by id.
            attack.LoadBIN("skill_10101");
            foreach (var atom in attack.m_lstSkillProperty)
            {
                // With no SkillInfo around the atoms, nobody else gives them an owner and a
                // length; both must be in place before Enter.
                atom.ActorOwner = hero;
                atom.SetSkillLen(0.8f);
            }
            Texture2D? stand = null, strike = null;
            e.Step(3);
            ScreenCapture.CaptureScreenshotAsTexture(t => stand = t);
            // The picture is delivered during a later frame, so this step has to pass before the
            // attack starts, or the standing shot would show the swing.
            e.Step();
            attack.Enter();
            float start = Time.time;
            // 0.3 s in: the arm stands highest
            while (Time.time - start < 0.3f)
            {
                // The bare action data takes time since its start, unlike NewUpdate in the other
                // tests, which is given Time.time.
                attack.Update(Time.time - start);
                e.Step();
            }
            Assert.True(hero.GetAnimator()!.GetCurrentAnimatorStateInfo(0).IsName("Attack01"));
            ScreenCapture.CaptureScreenshotAsTexture(t => strike = t);
            e.Step();
            Assert.NotNull(stand);
            Assert.NotNull(strike);
            // Saves both pictures beside the test binaries, before the pixel checks, so they can
            // be looked at when a check fails.
            File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "sample-hero-attack01.png"), strike!.EncodeToPNG());
            File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "sample-hero-attack01-before.png"), stand!.EncodeToPNG());

            var a = stand.GetPixels32();
            var b = strike.GetPixels32();
            int figure = b.Count(c => !IsBackground(c));
            // Counts pixels that switched between figure and background; a mere change of shade on
            // the body does not count, so the number measures movement of the outline.
            int changed = a.Zip(b).Count(p => IsBackground(p.First) != IsBackground(p.Second));
            Assert.True(figure > 2000, $"the figure covers {figure} pixels");
            Assert.True(changed > 300, $"{changed} pixels changed between standing and the strike");
            // the raised arm reaches above the head: figure pixels in the top band of the screen
            int top = b.Take(320 * 60).Count(c => !IsBackground(c));
            Assert.True(top > 20, $"{top} figure pixels near the top");
            attack.Exit();
            Assert.DoesNotContain(e.Log.Errors, x => x.Contains("skill", StringComparison.OrdinalIgnoreCase));
        }
        finally
        {
            // Empties the static registry again so that atoms bound to this engine do not reach
            // the next test.
            SkillProperty.ClearRegistry();
            GameKit.ResetCore();
        }
    }
}
