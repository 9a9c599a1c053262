using NS_Level;
using Utility;
using Xunit;

namespace Game.Tests.LogicSystem.level.flow;

public class LevelDataStreamTests
{
    internal static byte[] Bytes(LevelDataInfo info)
    {
        var ms = new MemoryStream();
        NrbfWriter.Write(ms, info);
        return ms.ToArray();
    }

    static Vector3Serializer V(float x, float y, float z)
    {
        var v = new Vector3Serializer();
        v.Fill(x, y, z);
        return v;
    }

    /// <summary>One of every record class, with lists shorter than their arrays and an enumeration value outside its table.</summary>
    internal static LevelDataInfo Full()
    {
        var info = new LevelDataInfo { LevelID = 1001, SceneName = "first" };
        info.AddBirth();
        info.birth![0].Set(1, 2, 3, 0, 90, 0, 1, 1, 1);
        var flock = new LevelFlock { isShareWarn = true, levelFlockRevivePoint = V(4, 5, 6) };
        flock.Trigger.groupNo = 2;
        flock.Trigger.Birth = (TriggerBirth)12;
        flock.Trigger.Trig = TriggerType.INFINITE;
        flock.Trigger.birthParam = 1.5f;
        var wolf = new LevelMonster { RoleID = 200001, BirthType = MonsterBirthType.BT_SCRIPT, patrolRadius = 2.5f };
        wolf.AddPatrolPoint(1, 2, 3);
        flock.AddMonster(wolf);
        flock.Monster = new[] { flock.Monster![0], null, null };
        info.AddFlock(flock);
        info.AddSceneMonster()!.RoleID = 200002;
        info.AddSceneBlock()!.Attr!.openFlockIndex = 3;
        var sw = info.AddSceneSwitch()!;
        sw.switchID = 7;
        sw.playerNormalAttr.Set(9, 8, 7, 0, 0, 0, 2, 2, 2);
        info.AddNpc()!.AddPatrolPoint();
        info.AddSparePoint();
        info.AddSafeArea()!.radius = 3;
        var field = new FeildFlock();
        field.AddMonster(new LevelMonster { RoleID = 200003 });
        info.AddFeildFlock(field);
        info.AddRandomBox()!.RoleID = 5;
        info.AddCollectPoint();
        info.AddCatchFishPoint();
        info.AddImageTrigger()!.batchBelongIdx = 4;
        var special = info.AddSpeciaFlock()!;
        special.KillNum = 3;
        special.AddMonster(new SpecialMonster { RoleID = 200004 });
        info.AddCameraSwitch()!.cameraAttr.Set(30, 45, 8, 2);
        info.AddPracticeArea()!.type = PracticeAreaType.PRACTICEAREA_GOLD;
        info.AddSceneAnimator()!.isFirst = true;
        info.SceneMonsters = new[] { info.SceneMonsters![0], new LevelMonster { RoleID = 1 } };
        return info;
    }

    [Fact]
    public void Every_record_class_reads_back_as_written()
    {
        var info = Full();
        var back = LevelDataStream.Read(Bytes(info));
        // the graph reads back member for member: write the copy again and compare the streams
        Assert.Equal(Bytes(info), Bytes(back));
        Assert.Equal("first", back.SceneName);
        Assert.Equal(1, back.SceneMonsterCount);
        Assert.Equal(2, back.SceneMonsters!.Length);
        var flock = back.GetFlock(0)!;
        Assert.Equal((TriggerBirth)12, flock.Trigger.Birth);
        Assert.Equal(TriggerType.INFINITE, flock.Trigger.Trig);
        Assert.Equal(3, flock.Monster!.Length);
        Assert.Equal(1, flock.MonsterCount);
        Assert.Null(flock.Monster[2]);
        var p = flock.Monster[0]!.patrolPoints![0];
        Assert.Equal((1f, 2f, 3f), (p.x, p.y, p.z));
        Assert.Equal(2.5f, flock.Monster[0]!.patrolRadius);
        Assert.Equal(SceneBlockTrigger.Triggered, back.SceneBlocks![0]!.Attr!.close);
        Assert.Equal(CommPointType.Type_CatchFish, back.catchFishPoints![0]!.commPointType);
        Assert.Same(back.SceneSwitchs![0], back.GetSceneSwitch(7));
        Assert.Equal(2, back.SceneSwitchs[0]!.playerNormalAttr.Scale.y);
    }

    [Fact]
    public void A_vector_is_its_three_floats_only()
    {
        var v = V(1, 2, 3);
        _ = v.V3;
        var info = new LevelDataInfo();
        info.SetSparePoints(new[] { new NormalAttr { Position = v } });
        var bytes = Bytes(info);
        Assert.DoesNotContain("v3Value", System.Text.Encoding.UTF8.GetString(bytes));
        var back = LevelDataStream.Read(bytes).sparePoints![0].Position;
        Assert.Equal((1f, 2f, 3f), (back.x, back.y, back.z));
    }

    /// <summary>The flock's three monster slots (a reference and two nulls) made to declare <paramref name="length"/>
    /// slots, the rest as one run of nulls: a few bytes that claim a huge array.</summary>
    static byte[] HugeArray(int length)
    {
        var bytes = Bytes(Full());
        var name = System.Text.Encoding.UTF8.GetBytes("NS_Level.LevelMonster");
        for (int i = 0; i + 14 < bytes.Length; i++)
        {
            // BinaryArray: 7, id, single (0), rank 1, length 3, class type (4), then the element class name
            if (bytes[i] != 7 || bytes[i + 5] != 0 || BitConverter.ToInt32(bytes, i + 6) != 1 || BitConverter.ToInt32(bytes, i + 10) != 3 || bytes[i + 14] != 4) continue;
            int at = i + 15;
            if (bytes[at] != name.Length || !bytes.AsSpan(at + 1, name.Length).SequenceEqual(name)) continue;
            int items = at + 1 + name.Length + 4;
            if (bytes[items] != 9 || bytes[items + 5] != 10 || bytes[items + 6] != 10) continue;
            var head = bytes[..items].ToArray();
            BitConverter.GetBytes(length).CopyTo(head, i + 10);
            return [.. head, .. bytes.AsSpan(items, 5), 14, .. BitConverter.GetBytes(length - 1), .. bytes.AsSpan(items + 7)];
        }
        throw new InvalidOperationException("the monster array was not found");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(100_000_000)]
    [InlineData(0x7FFFFFF0)]
    public void An_array_larger_than_the_file_can_hold_is_refused_before_it_is_allocated(int length)
    {
        var bytes = HugeArray(length);
        if (length == 3)
        {
            Assert.Equal(3, LevelDataStream.Read(bytes).GetFlock(0)!.Monster!.Length);
            return;
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Record.Exception(() => LevelDataStream.Read(bytes));
        Assert.True(e is InvalidDataException, e?.ToString());
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 << 20);
    }
}
