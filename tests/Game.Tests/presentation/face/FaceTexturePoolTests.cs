/*
 * Covers the pool that composes face textures, shares them between actors and caches the textures
 * they are made from. A request is turned into a text key; FaceTextureDic holds the composed faces
 * and AODDic the users under that key, and a face goes when its last user is released. RelyOnDic
 * holds base faces and TextureDic the layers, both loaded through handles that must be returned.
 * The pool is a singleton, so the tests that load or compose create a FaceKit first, and those
 * that compose also fill its tables with StandardRows.
 */
using Engine;
using NS_Actor;
using Xunit;
using static FaceSystem;

namespace Game.Tests.presentation.face;

public class FaceTexturePoolTests
{
    static FaceTexturePool Pool => FaceTexturePool.GetInstance();

    /// <summary>
    /// The mesh paths are left empty, so these requests are about textures alone.
    /// </summary>
    static TextureParm Entry(int id, float sat, float alpha, Color c, int facetype)
        => new() { id = id, Saturation = sat, alpha = alpha, changeColor = c, facetype = facetype, curMeshPath = "", meshPath = "" };

    static ActorObjectData User(string name) => new GameObject(name).AddComponent<ActorObjectData>();

    [Fact]
    public void KeysWriteEveryValueInBaseSixtyTwo()
    {
        using var kit = new FaceKit();
        // The id gives "7". Saturation 0.5 is 500 thousandths, and 500 = 8 * 62 + 4, which gives
        // "48" with the least digit first. Alpha 1 is 1000 = 16 * 62 + 8, which gives "8g". The
        // colour follows, then the face type "2".
        var first = Entry(7, 0.5f, 1f, new Color(1f, 0.5f, 0f, 1f), 2);
        Assert.Equal("7488g29c429c4w462002_0_iqMedium_fqHERO", Pool.GetFaceKeyByTexIdList(new[] { first }, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO));
        var both = new[] { first, Entry(12, 0f, 0.25f, new Color(0, 0, 0, 0), 2) };
        // Each entry ends in an underscore and its index, and the next one follows with no
        // separator: after "_0" comes id 12, then "00" for saturation 0 and "24" for alpha 0.25,
        // as 250 = 4 * 62 + 2. Quality and grade close the key once, after the last entry.
        Assert.Equal("7488g29c429c4w462002_0120024000000002_1_iqHigh_fqKNEADFACE", Pool.GetFaceKeyByTexIdList(both, QUALITY_IMAGE.High, QUALITY_GRADING.KNEADFACE));
        // a value outside its enumeration is written as its number
        Assert.EndsWith("_iq9_fq0", Pool.GetFaceKeyByTexIdList(both, (QUALITY_IMAGE)9, 0));
    }

    [Fact]
    public void AKeyIsTheScriptsTextsOfEachValueJoined()
    {
        // the key is written in place; it must stay the concatenation the scripts can make from the helpers
        var rng = new System.Random(5);
        for (int n = 0; n < 200; n++)
        {
            var c = new Color((float)rng.NextDouble(), (float)rng.NextDouble() * 1.2f, (float)rng.NextDouble(), (float)rng.NextDouble() - 0.1f);
            // Saturation runs from -0.5 to 1.5, so negative values and values above one both
            // occur. Alpha stays below 0.07, that is 70 thousandths, which puts it around 62,
            // where the text grows from one digit to two.
            var e = Entry(rng.Next(0, 500), (float)rng.NextDouble() * 2 - 0.5f, (float)rng.NextDouble() * 0.07f, c, rng.Next(1, 4));
            string expected = e.id + FaceTexturePool.ConvertFloatToString(e.Saturation) + FaceTexturePool.ConvertFloatToString(e.alpha)
                + FaceTexturePool.ConvertColor(c.r, c.g, c.b, c.a) + e.facetype + "_0_iqLow_fqOTHER";
            Assert.Equal(expected, Pool.GetFaceKeyByTexIdList(new[] { e }, QUALITY_IMAGE.Low, QUALITY_GRADING.OTHER));
        }
    }

    /// <summary>
    /// Digits run from 0 to 9, then a to z, then A to Z, so 61 is "Z" and 62 is a zero digit
    /// followed by a one. Zero and negative numbers give an empty text, which leaves the padding to
    /// the caller.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(-1, "")]
    [InlineData(61, "Z")]
    [InlineData(62, "01")]
    [InlineData(500, "48")]
    public void BaseSixtyTwoPutsTheLeastDigitFirst(int n, string text) => Assert.Equal(text, FaceTexturePool.ConvertToSixtyTwoScale(n));

    /// <summary>
    /// The zero used for padding goes in front: 0.061 is 61 thousandths, "Z", and becomes "0Z".
    /// Values that come to no thousandths, and negative ones, have an empty text and become "00".
    /// </summary>
    [Theory]
    [InlineData(0f, "00")]
    [InlineData(0.0005f, "00")]
    [InlineData(0.061f, "0Z")]
    [InlineData(-0.5f, "00")]
    [InlineData(1f, "8g")]
    public void FractionsAreThousandthsPaddedToTwo(float v, string text) => Assert.Equal(text, FaceTexturePool.ConvertFloatToString(v));

    [Fact]
    public void OneRequestIsOneSharedFaceAndTheLastUserReleasesIt()
    {
        using var kit = new FaceKit();
        kit.StandardRows();
        var req = new[] { Entry(7, 1f, 1f, Color.white, 2) };
        ActorObjectData a = User("a"), b = User("b");
        var face = Pool.GetFaceTexture(req, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO, a);
        Assert.NotNull(face);
        Assert.Same(face, Pool.GetFaceTexture(req, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO, b));
        Assert.Same(face, Pool.GetFaceTexture(req, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO, a));
        string key = Pool.GetFaceKeyByTexIdList(req, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO);
        // a asked twice but is listed once, so a single release is enough to drop it.
        Assert.Equal(new[] { a, b }, Pool.AODDic[key]);
        // HERO at Medium composes 256 square
        Assert.Equal(256, face!.width);

        // the other order of the same entries is another face
        var swapped = new[] { Entry(12, 1f, 1f, Color.white, 2), Entry(7, 1f, 1f, Color.white, 2) };
        var other = Pool.GetFaceTexture(swapped, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO, a);
        Assert.NotSame(face, other);

        // clearing an actor drops it from every face it uses
        Pool.SubRefFromFaceTextureDic(a);
        Assert.Equal(new[] { b }, Pool.AODDic[key]);
        // Only a used the swapped face, so releasing a removes that face, while the first one
        // stays for b.
        Assert.False(Pool.FaceTextureDic.ContainsKey(Pool.GetFaceKeyByTexIdList(swapped, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO)));
        // a key or user the pool does not hold changes nothing
        Pool.SubRefFromFaceTextureDic("nokey", b);
        Pool.SubRefFromFaceTextureDic(key, User("c"));
        Assert.Single(Pool.AODDic[key]);
        Pool.SubRefFromFaceTextureDic(key, b);
        Assert.False(Pool.FaceTextureDic.ContainsKey(key));
        Assert.False(Pool.AODDic.ContainsKey(key));
    }

    [Fact]
    public void RequestsWhoseKeysCollideNeverShareAFace()
    {
        using var kit = new FaceKit();
        kit.StandardRows();
        // negative saturations are written as "00", as zero is
        var plain = new[] { Entry(7, 0f, 1f, Color.white, 2) };
        var negative = new[] { Entry(7, -0.5f, 1f, Color.white, 2) };
        string key = Pool.GetFaceKeyByTexIdList(plain, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO);
        Assert.Equal(key, Pool.GetFaceKeyByTexIdList(negative, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO));
        ActorObjectData a = User("a"), b = User("b");
        var first = Pool.GetFaceTexture(plain, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO, a);
        var second = Pool.GetFaceTexture(negative, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO, b);
        Assert.NotSame(first, second);
        // a now uses both faces under the one key, the plain one from its first request and the
        // negative one from this. The pool has to compare the request's values and not just the
        // key to tell them apart.
        Assert.Same(second, Pool.GetFaceTexture(negative, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO, a));
        // each user lets go of its own face under the shared key
        Pool.SubRefFromFaceTextureDic(key, b);
        Pool.SubRefFromFaceTextureDic(key, a);
        // a took two faces under this key, so it is released twice before the pool is expected to
        // be empty.
        Pool.SubRefFromFaceTextureDic(key, a);
        Assert.Empty(Pool.FaceTextureDic);
    }

    [Fact]
    public void ADestroyedFaceIsComposedAgainForTheRequesterAlone()
    {
        using var kit = new FaceKit();
        kit.StandardRows();
        var req = new[] { Entry(7, 1f, 1f, Color.white, 2) };
        ActorObjectData a = User("a"), b = User("b");
        var face = Pool.GetFaceTexture(req, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO, a)!;
        // The pool still lists the face under its key after this, so the next request has to
        // notice that the object is dead instead of handing it out.
        Engine.Object.DestroyImmediate(face);
        var again = Pool.GetFaceTexture(req, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO, b);
        Assert.True(again);
        // a is no longer listed, because the face it used is gone and it never asked for the new
        // one.
        Assert.Equal(new[] { b }, Pool.AODDic[Pool.GetFaceKeyByTexIdList(req, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO)]);
    }

    [Fact]
    public void TheFortyFirstLayerEvictsTheFirstAndReleasesItsHandle()
    {
        using var kit = new FaceKit();
        for (int i = 0; i < 41; i++) kit.Loader.Textures["L" + i] = (2, 2, Color.red);
        var first = Pool.GetTex("L0");
        // L0 to L39 fill the cache to its limit of 40, so nothing has been evicted yet.
        for (int i = 1; i < 40; i++) Pool.GetTex("L" + i);
        Assert.Same(first, Pool.GetTex("L0")); // a hit does not reorder
        Assert.Empty(kit.Loader.Released);
        Pool.GetTex("L40");
        // L0 goes although it was asked for last, because eviction follows the order of loading
        // and not of use.
        Assert.Equal(new[] { kit.Loader.Handles["L0"] }, kit.Loader.Released);
        Assert.False(Pool.TextureDic.ContainsKey("L0"));
        Assert.Equal(40, Pool.TextureDic.Count);
        // a failed load is remembered as none
        Assert.Null(Pool.GetTex("missing"));
        Assert.True(Pool.TextureDic.ContainsKey("missing"));
    }

    [Fact]
    public void ClearingReleasesEveryHandleAndForgetsTheUsers()
    {
        using var kit = new FaceKit();
        kit.StandardRows();
        var req = new[] { Entry(7, 1f, 1f, Color.white, 2) };
        Pool.GetFaceTexture(req, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO, User("a"));
        // a base face destroyed behind the pool's back loads again, its old handle released
        var baseFace = Pool.GetRelyOnTex("Face/base2")!;
        // The handle is read before the reload, since loading the same path again records a new
        // one in its place.
        uint baseUid = kit.Loader.Handles["Face/base2"];
        Engine.Object.DestroyImmediate(baseFace);
        Assert.True(Pool.GetRelyOnTex("Face/base2"));
        Assert.Contains(baseUid, kit.Loader.Released);
        // These are read after the reload, so base2 is the handle the pool holds now and not the
        // one already released.
        uint layer = kit.Loader.Handles["Face/L7"], base2 = kit.Loader.Handles["Face/base2"];
        Pool.ClearPool();
        Assert.Contains(layer, kit.Loader.Released);
        Assert.Contains(base2, kit.Loader.Released);
        Assert.Empty(Pool.FaceTextureDic);
        Assert.Empty(Pool.AODDic);
        Assert.Empty(Pool.RelyOnDic);
        Assert.Empty(Pool.TextureDic);

        // the cleared pool serves as a new one: the request composes again, loading its textures anew
        var b = User("b");
        var again = Pool.GetFaceTexture(req, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO, b);
        Assert.True(again);
        Assert.Equal(new[] { b }, Pool.AODDic[Pool.GetFaceKeyByTexIdList(req, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO)]);
        Assert.True(Pool.RelyOnDic.ContainsKey("Face/base2"));
        Assert.True(Pool.TextureDic.ContainsKey("Face/L7"));
    }

    [Fact]
    public void ClearingAnActorReleasesItsFaces()
    {
        using var kit = new FaceKit();
        kit.StandardRows();
        var actor = new Game.Tests.LogicSystem.actor.TestActor();
        actor.SetObject(1, new GameObject("actor"), 1, new ActorData());
        var req = new[] { Entry(7, 1f, 1f, Color.white, 2) };
        Pool.GetFaceTexture(req, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO, actor.actorObjectData!);
        // The actor lets go of its faces through its own ClearData; the test makes no call to the
        // pool to release them.
        actor.ClearData();
        Assert.Empty(Pool.FaceTextureDic);
    }
}
