/*
 * Renders a red block in a real window and probes two pixels to see its after-image. The actor is
 * captured at the left, moved to the right and drawn, so the left spot can show colour from the
 * snapshot alone; further steps then let it fade. The camera and the ghost shader must be in place
 * before play starts.
 */
using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.render.effects;

/// <summary>Pixel probes under Xvfb, 160x120 at 30 pixels per unit: a red block actor moving right over black.</summary>
public sealed class GhostWindowTests : IDisposable
{
    readonly EffectKit _k = new(new RaylibBackend(), 160, 120);

    public void Dispose() => _k.Dispose();

    /// <summary>
    /// The view is 4 units high over 120 pixels, which gives 30 pixels a unit; x = -1.5 lands on
    /// column 35 and x = 1.5 on column 125.
    /// </summary>
    static Color32 At(Texture2D t, float x, float y) => t.GetPixel(80 + (int)MathF.Round(x * 30f), 60 + (int)MathF.Round(y * 30f));

    Texture2D Shot()
    {
        var shot = WindowShot.Take(_k.Actors.Engine);
        return shot!;
    }

    [Fact]
    public void An_after_image_trails_the_moving_model_and_fades()
    {
        Assert.True(VirtualDisplay.Ensure() == null);
        GameShaderPrograms.EnsureRegistered();
        Shader.Register(GhostEffect.GHOST_SHSDER, 3000, ShaderDrawMode.Transparent, GameShaderPrograms.Ghost);
        var cam = new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 2f;
        cam.transform.position = new Vector3(0, 0, -5);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        var actor = _k.Actors.Actor();
        actor.AddComponent(BaseComponentFactory.New_AvatarData());
        var body = new GameObject("body");
        body.transform.SetParent(actor.m_transform, false);
        body.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        skin.sharedMesh = cube.GetComponent<MeshFilter>()!.sharedMesh;
        // Removes the spare cube from the scene while the skin goes on using its mesh.
        Engine.Object.Destroy(cube);
        skin.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = new Color(1f, 0f, 0f, 1f) };
        actor.AvatarDataCtrl!.LstSMRenderer.Add(skin);
        var ghost = actor.GhostEffect!;
        ghost.ghostEffectSetting = new GhostEffectSetting();
        // A rate of 100 a second means a 0.01 s wait, so a single 0.1 s frame is enough for a
        // capture. The emissive has green and blue but no red, which keeps the trail distinct from
        // the body.
        var set = ghost.ghostEffectSetting.effectSet;
        (set.emissive, set.createTimeSpeed, set.fadeoutSpeed, set.alphaWeight) = (new Color(0f, 1f, 1f, 1f), 100f, 2f, 0f);
        ghost.PlayGhostEffect(actor, 0);
        actor.SetPosition(new Vector3(-1.5f, 0, 0));
        // Captures the actor at -1.5, so this step has to come before the move to the right.
        _k.Actors.Engine.Step();
        actor.SetPosition(new Vector3(1.5f, 0, 0));
        var shot = Shot();
        var trail = At(shot, -1.5f, 0);
        var body2 = At(shot, 1.5f, 0);
        Assert.True(trail.g > 60 && trail.b > 60, $"no after-image: {trail.r},{trail.g},{trail.b}");
        Assert.True(body2.r > 200 && body2.g < 40, $"{body2.r},{body2.g},{body2.b}");
        // two alpha a second at 0.1 s a frame: gone within five frames
        _k.Actors.Engine.Step(6);
        // The model has one part, so alpha drops by 0.2 a frame and six steps outlast the fade.
        var later = At(Shot(), -1.5f, 0);
        Assert.True(later.g < 30 && later.b < 30, $"the after-image did not fade: {later.r},{later.g},{later.b}");
    }
}
