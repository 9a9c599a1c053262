/*
 * Drives the live parts of a face frame by frame on hand-built bone trees. The hair and head tests
 * use a FaceKit, whose loader serves the models and records the handles; the tracking and blink
 * tests need only a TestEngine and call Step with a fixed 0.1 s, so time is under the test's
 * control. Small helpers build the skeletons by bone name, since the code under test looks bones
 * up by name. The tracking tests share the static ThirdPersonCameraHall.mainCamera and have to
 * clear it when they end.
 */
using dataconfig;
using Engine;
using Fixtures;
using Game.Tests.dataconfig;
using Xunit;

namespace Game.Tests.presentation.face;

/// <summary>Hair swaps, high-detail heads, head and eye tracking and idle blinks on small made-up skeletons.</summary>
public class FaceLiveTests
{
    static Transform Child(Transform parent, string name)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        return t;
    }

    /// <summary>
    /// Makes a new node for each part of the path, even where one of that name exists, and returns
    /// the last. Calling it twice with the same start therefore gives two separate branches.
    /// </summary>
    static Transform Chain(Transform from, string path)
    {
        foreach (var n in path.Split('/')) from = Child(from, n);
        return from;
    }

    /// <summary>A hair model: its head bone holds the hair bones, its mesh binds them and the head.</summary>
    static GameObject HairModel(string meshName, params string[] hairBones)
    {
        var root = new GameObject(meshName + "_model");
        var head = Chain(root.transform, FaceSystem.HeadPath);
        var bones = new List<Transform?>();
        foreach (var b in hairBones) bones.Add(Chain(head, b));
        // The head comes last, after the hair bones; the tests compare hair.bones in this order.
        bones.Add(head);
        var smr = Child(root.transform, meshName).gameObject.AddComponent<SkinnedMeshRenderer>();
        smr.bones = bones.ToArray();
        smr.sharedMesh = new Mesh { name = meshName };
        return root;
    }

    [Fact]
    public void HairAThenBThenAReusesTheCachedBonesOfA()
    {
        // the table kit's engine runs the frames
        using var kit = new FaceKit();
        // a loaded model is a template kept switched off; what counts is its own parts' switches
        var modelA = HairModel("hair_long01", "Hair_L1");
        modelA.SetActive(false);
        kit.Loader.Assets["Hair/A"] = modelA;
        kit.Loader.Assets["Hair/B"] = HairModel("hair_short02", "hair_S1", "hair_S2");
        var role = new GameObject("role");
        var model = Child(role.transform, "model");
        var head = Chain(model, FaceSystem.HeadPath);
        var ownHair = Child(head, "Hair_Root");
        var hair = Child(model, "hair").gameObject.AddComponent<SkinnedMeshRenderer>();
        hair.rootBone = model.Find("zhongxin");
        var body = Child(model, "body").gameObject.AddComponent<SkinnedMeshRenderer>();
        // A second renderer binds the role's own hair bone too, and the swap is still expected to
        // remove that bone.
        body.bones = new Transform?[] { head, ownHair };
        var fs = FaceSystem.Instance;

        fs.changeHair(hair.gameObject, "", "Hair/A");
        // The old hair bone is only checked after a frame has run, as destroyed objects go at the
        // end of a frame.
        kit.Tables.Engine.Step();
        Assert.False(ownHair);
        // The cache is named after the mesh without its first five characters: hair_long01 gives
        // long01. While hair A is worn its bones hang from the head, so the cache is empty.
        var cacheA = head.Find("[HairBoneCache_long01]")!;
        Assert.Equal(0, cacheA.childCount);
        var boneA = head.Find("Hair_L1")!;
        // The model's own head bone has been replaced by the role's head, so the mesh follows this
        // skeleton.
        Assert.Equal(new[] { boneA, head }, hair.bones);
        Assert.Equal("hair_long01", hair.sharedMesh!.name);

        fs.changeHair(hair.gameObject, "Hair/A", "Hair/B");
        // Taking A off moves its bones into the cache and switches the cache off, so they stay
        // alive for the next time A is worn.
        Assert.False(cacheA.gameObject.activeSelf);
        Assert.Same(cacheA, boneA.parent);
        Assert.NotNull(head.Find("[HairBoneCache_short02]"));
        Assert.Equal(new[] { "hair_S1", "hair_S2", "Bip001 Head" }, hair.bones.Select(b => b!.name));
        Assert.All(hair.bones.Take(2), b => Assert.Same(head, b!.parent));

        fs.changeHair(hair.gameObject, "Hair/B", "Hair/A");
        Assert.True(cacheA.gameObject.activeSelf);
        // The very same bone object comes back from the cache, not a fresh copy of the model's
        // bone.
        Assert.Same(boneA, hair.bones[0]);
        Assert.Same(head, boneA.parent);
        Assert.Equal(2, head.Find("[HairBoneCache_short02]")!.childCount);
        // the hair models were loaded once each and stay until the release step
        Assert.Equal(2, fs.needUnloadRes.Count);
    }

    [Fact]
    public void AHairThatCannotBeFittedMovesNothing()
    {
        // the table kit's engine runs the frames
        using var kit = new FaceKit();
        kit.Loader.Assets["Hair/A"] = HairModel("hair_long01", "Hair_L1");
        kit.Loader.Assets["Hair/short"] = HairModel("hair", "Hair_X");
        var loose = new GameObject("loose");
        var head = Chain(loose.transform, "Bip001 Head");
        var hair = Child(loose.transform, "hair").gameObject.AddComponent<SkinnedMeshRenderer>();
        hair.rootBone = loose.transform;
        var fs = FaceSystem.Instance;
        // no "zhongxin" on the hair's ancestors, a mesh name under five characters, a model that does not load
        fs.changeHair(hair.gameObject, "", "Hair/A");
        fs.changeHair(hair.gameObject, "", "Hair/short");
        fs.changeHair(hair.gameObject, "", "Hair/missing");
        Assert.Equal(0, head.childCount);
        Assert.Null(hair.sharedMesh);
        // Each of the three failed calls still records its resource, even the one whose model is
        // null, so the release step can give the handle back.
        Assert.Equal(3, fs.needUnloadRes.Count);
    }

    [Fact]
    public void AHighHeadIsSwitchedInOnceAndTheLowHeadGoesBackToItsPlaces()
    {
        // the table kit's engine runs the frames
        using var kit = new FaceKit();
        kit.Tables.LoadRows(typeof(facetype), "Type=3 path=Heads/high3");
        var high = new GameObject("high3");
        Chain(high.transform, "Bip001 Head/B_head");
        Child(Child(high.transform, "face"), "high_face").gameObject.AddComponent<SkinnedMeshRenderer>();
        kit.Loader.Assets["Heads/high3"] = high;
        var role = new GameObject("role");
        var ownB = Chain(role.transform, "Bip001 Head/B_head");
        var lowFace = Child(Child(role.transform, "face"), "low_face");
        lowFace.localPosition = new Vector3(0, 1.6f, 0);
        var low = lowFace.gameObject.AddComponent<SkinnedMeshRenderer>();
        low.rootBone = ownB;
        var mgr = role.AddComponent<FaceMgr>();

        var hgo = mgr.init(3)!;
        // The loaded model is a template; init returns a copy of it, so moving the copy's bones
        // leaves the template whole.
        Assert.NotSame(high, hgo);
        mgr.SwitchToHightMesh();
        var highB = ownB.Find("B_head")!;
        Assert.Same(ownB, highB.parent);
        // In high mode the low face lets go of its root bone; the switch back has to restore it
        // from what was remembered.
        Assert.Null(low.rootBone);
        // Repeating the switch must not record the already changed low face as its normal state,
        // or the switch back would restore a null root bone.
        mgr.SwitchToHightMesh();
        Assert.Equal(FaceMgr.MeshState.HightMeshMode, mgr.CurState);
        mgr.SwitchToLowMesh();
        Assert.Same(ownB, low.rootBone);
        Assert.Equal(new Vector3(0, 1.6f, 0), lowFace.localPosition);

        // a second character reuses the high head handed on without loading it again
        var other = new GameObject("other");
        Child(other.transform, "face");
        var mgr2 = other.AddComponent<FaceMgr>();
        mgr2.SetFaceObject(mgr.GetFaceObject());
        // Passing null does not drop the head set just before: init still returns it.
        mgr2.SetFaceObject(null);
        Assert.Same(hgo, mgr2.init(3));
        Assert.Single(kit.Loader.Handles);

        // the model's handle goes with the high head, not with a character
        Engine.Object.DestroyImmediate(role);
        Assert.Empty(kit.Loader.Released);
        Engine.Object.DestroyImmediate(hgo);
        Assert.Equal(new[] { kit.Loader.Handles["Heads/high3"] }, kit.Loader.Released);
    }

    /// <summary>A hero with a body bone, a head bone facing +z and two eyes, and the hall camera at a place.</summary>
    static (FaceCamera fc, Transform head, Transform leftEye, Camera cam) Tracked()
    {
        var hero = new GameObject("hero");
        var body = Child(hero.transform, "zhongxin");
        var head = Child(body, "Bip001 Head");
        // The head sits at 1.6, the same height as the camera places, so the turns tested are
        // purely sideways.
        head.localPosition = new Vector3(0, 1.6f, 0);
        var left = Child(head, "B_eyeball_l");
        Child(head, "B_eyeball_r");
        var cam = new GameObject("hall").AddComponent<Camera>();
        ThirdPersonCameraHall.mainCamera = cam;
        var fc = hero.AddComponent<FaceCamera>();
        fc.forward = Vector3.UnitZ;
        fc.bodyOffset = 0;
        // Called once the bones exist and the direction and offset are set, so the component works
        // from the finished skeleton.
        fc.RefreshTrans();
        return (fc, head, left, cam);
    }

    public static TheoryData<float, float, float> CameraPlaces => new()
    {
        // camera far to the side within 3.5: the eyes turn by the 16° limit; straight ahead: not at all; beyond: idle
        { 2f, 1.6f, 0.3f },
        { 0f, 1.6f, 2f },
        { 5f, 1.6f, 0.3f },
    };

    /// <summary>
    /// With the head at x 0 and z 0, the first place is about 2.02 away, inside 3.5, and some 81°
    /// off straight ahead, far past the eyes' 16° limit. The third is about 5.01 away and so out of
    /// range. Thirty steps of 0.1 s give the smoothed turn 3 s to settle.
    /// </summary>
    [Theory]
    [MemberData(nameof(CameraPlaces))]
    public void HeadAndEyesFollowTheCameraWithinTheirDistanceAndLimits(float x, float y, float z)
    {
        using var e = new TestEngine();
        var (fc, head, left, cam) = Tracked();
        try
        {
            cam.transform.position = new Vector3(x, y, z);
            for (int i = 0; i < 30; i++) fc.Step(0.1f);
            float eyeTurn = Quat.Angle(Quaternion.Identity, left.localRotation);
            float headTurn = Quat.Angle(Quaternion.Identity, head.localRotation);
            if (x == 2f)
            {
                Assert.Equal(16f, eyeTurn, 1);
                Assert.True(headTurn > 10f, $"head turned {headTurn}");
            }
            else
            {
                Assert.True(eyeTurn < 0.5f, $"eyes turned {eyeTurn}");
                // Straight ahead only the eyes are checked; the head's turn is checked when the
                // camera is out of range.
                Assert.True(x == 0f || headTurn < 0.5f, $"head turned {headTurn}");
            }
        }
        finally
        {
            // The camera is static, so it is cleared even when an assertion fails; otherwise the
            // next test would start with it.
            ThirdPersonCameraHall.mainCamera = null;
        }
    }

    [Fact]
    public void ResttingTheHeadBringsItToIdleAndSwitchesTheComponentOff()
    {
        using var e = new TestEngine();
        var (fc, head, left, cam) = Tracked();
        try
        {
            cam.transform.position = new Vector3(2f, 1.6f, 0.3f);
            for (int i = 0; i < 10; i++) fc.Step(0.1f);
            Assert.True(Quat.Angle(Quaternion.Identity, head.localRotation) > 5f);
            fc.SetRestHead(true, true);
            // The eyes are straight at once, before another step; the head needs the steps below
            // to turn back.
            Assert.Equal(Quaternion.Identity, left.localRotation);
            // The component switches itself off on reaching idle. The cap of 60 steps, 6 s, turns
            // a head that never arrives into a failed assertion and not an endless loop.
            for (int i = 0; i < 60 && fc.enabled; i++) fc.Step(0.1f);
            Assert.False(fc.enabled);
            Assert.False(fc.isRest || fc.isStop);
            Assert.Equal(Quaternion.Identity, head.localRotation);

            // held at idle with the component on
            fc.enabled = true;
            // With false as the second argument the head stops at idle but the component stays on,
            // and isStop remains set.
            fc.SetRestHead(true, false);
            for (int i = 0; i < 60; i++) fc.Step(0.1f);
            Assert.True(fc.enabled && fc.isStop);
        }
        finally
        {
            ThirdPersonCameraHall.mainCamera = null;
        }
    }

    [Fact]
    public void EquallyTurnedRotationsCountAsEqualDespiteRounding()
    {
        var a = Rotation.Euler(10, 20, 30);
        var b = Quat.Normalize(new Quaternion(a.X * 1.0000003f, a.Y, a.Z, a.W));
        // The second pair is a quaternion and its negation, which describe the same rotation
        // although their dot product is -1, so the sign must not count.
        Assert.True(FaceCamera.equalDoubleDot(a, b, a, -a));
        // One degree apart gives a dot product of about 0.99996, which must still count as
        // different: the tolerance may cover rounding only.
        Assert.False(FaceCamera.equalDoubleDot(a, Rotation.Euler(10, 21, 30), a, a));
    }

    static (FaceExpressionComponent fx, Transform leftUp, Transform rightUp) Lids(bool allBones = true)
    {
        var go = new GameObject("hero");
        var leftUp = Child(go.transform, "Boneshangl");
        var rightUp = Child(go.transform, "Boneshangr");
        Child(go.transform, "Bonexial");
        if (allBones) Child(go.transform, "Bonexiar");
        Child(go.transform, "B_eyeball_l");
        Child(go.transform, "B_eyeball_r");
        var fx = go.AddComponent<FaceExpressionComponent>();
        // A fixed seed keeps the random part of the blinking the same on each run.
        fx.Random = new System.Random(3);
        // Looks up the bones, so it has to follow their creation; with one missing it leaves the
        // component switched off.
        fx.InitNodeObj();
        return (fx, leftUp, rightUp);
    }

    [Fact]
    public void ABlinkClosesInThreeFramesHoldsOpensAndIsSetBackOnTheEighth()
    {
        using var e = new TestEngine();
        var (fx, leftUp, rightUp) = Lids();
        float t = 0;
        while (!fx.IsBlinking)
        {
            fx.Step(0.1f);
            t += 0.1f;
        }
        // the first wait is the blink interval plus two seconds
        // (a frame's time at most past it, as the sum of frames rounds)
        Assert.InRange(t, 4.15f, 4.35f);
        var closedAt = new List<float>();
        for (int frame = 1; frame <= 8; frame++)
        {
            fx.Step(0.1f);
            closedAt.Add(Rotation.ToEuler(leftUp.localRotation).Z);
            if (frame < 8) Assert.True(fx.IsBlinking, $"frame {frame}");
        }
        // The lid turns 50° in three equal steps, 16.67, 33.33 and 50, then holds at 50 for the
        // fourth frame. The values are rounded to two places, so they are compared with a
        // tolerance.
        Assert.Equal(new[] { 50f / 3, 100f / 3, 50f, 50f }, closedAt.Take(4).Select(z => MathF.Round(z, 2)).Select(z => (float)z), new Tolerance());
        // Indexes 4 and 6 are frames 5 and 7: the lid is already opening in the fifth and further
        // open in the seventh.
        Assert.True(closedAt[4] < 50f && closedAt[6] < closedAt[4], string.Join(", ", closedAt));
        Assert.False(fx.IsBlinking);
        Assert.Equal(Quaternion.Identity, leftUp.localRotation);
        Assert.Equal(Quaternion.Identity, rightUp.localRotation);

        // later waits are the interval alone
        t = 0;
        while (!fx.IsBlinking)
        {
            fx.Step(0.1f);
            t += 0.1f;
        }
        // About two seconds less than the first wait: the extra time is spent once a blink has run
        // to its end.
        Assert.InRange(t, 2.15f, 2.35f);
    }

    [Fact]
    public void TheFirstBlinkOfLidsAwayFromZeroIsAbandonedAndTheNextRunsAFullWaitLater()
    {
        using var e = new TestEngine();
        var (fx, leftUp, rightUp) = Lids();
        // Moved after the bones were looked up, by an amount small enough to leave the lid in
        // place to the eye but not equal to zero.
        rightUp.localPosition = new Vector3(0.01f, 0f, 0f);
        // Steps until a blink starts and returns the time taken. It has no limit, so it suits only
        // a component that does blink.
        float WaitForBlink()
        {
            float t = 0;
            while (!fx.IsBlinking)
            {
                fx.Step(0.1f);
                t += 0.1f;
            }
            return t;
        }
        Assert.InRange(WaitForBlink(), 4.15f, 4.35f);
        // nothing has blinked yet, so the lids differ from the reference and the blink stops at once
        fx.Step(0.1f);
        Assert.False(fx.IsBlinking);
        Assert.Equal(Quaternion.Identity, leftUp.localRotation);
        // the abandoned blink kept the first wait's two extra seconds; this one runs to its end
        Assert.InRange(WaitForBlink(), 4.15f, 4.35f);
        for (int frame = 1; frame < 8; frame++)
        {
            fx.Step(0.1f);
            Assert.True(fx.IsBlinking, $"frame {frame}");
        }
        fx.Step(0.1f);
        Assert.False(fx.IsBlinking);
        // The end of a blink puts the lid back where it stood, not at zero.
        Assert.Equal(new Vector3(0.01f, 0f, 0f), rightUp.localPosition);
        Assert.InRange(WaitForBlink(), 2.15f, 2.35f);
        // switched off mid-blink the lids go back; switched on again the wait is the interval alone
        fx.Step(0.1f);
        fx.enabled = false;
        Assert.False(fx.IsBlinking);
        Assert.Equal(Quaternion.Identity, leftUp.localRotation);
        fx.enabled = true;
        Assert.InRange(WaitForBlink(), 2.15f, 2.35f);
    }

    sealed class Tolerance : IEqualityComparer<float>
    {
        /// <summary>
        /// Being within 0.05 is not transitive, so no hash could tell values apart and still agree
        /// with Equals; a constant one keeps the two consistent.
        /// </summary>
        public bool Equals(float a, float b) => Math.Abs(a - b) < 0.05f;
        public int GetHashCode(float v) => 0;
    }

    [Fact]
    public void AMissingLidSwitchesTheComponentOff()
    {
        using var e = new TestEngine();
        var (fx, _, _) = Lids(allBones: false);
        // Only Bonexiar is left out, so a single absent bone is enough to stop the blinking
        // altogether.
        Assert.False(fx.enabled);
    }
}
