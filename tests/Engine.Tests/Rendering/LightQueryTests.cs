/*
 * Puts a light into one state per case, then compares Light.OnlyActive with a FindObjectsOfType
 * walk over the same world. Both must agree on the number of active directional lights, and on the
 * light itself when there is exactly one.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>The lights' own look-up, which stands in front of a scene walk for a sun.</summary>
public class LightQueryTests
{
    [Theory]
    [InlineData("none", 0)]
    [InlineData("point", 0)]
    [InlineData("on", 1)]
    [InlineData("object off", 0)]
    [InlineData("light off", 0)]
    [InlineData("destroyed", 0)]
    [InlineData("off, then on again", 1)]
    [InlineData("an asset", 0)]
    [InlineData("kept across scenes", 1)]
    [InlineData("two", 2)]
    public void The_only_directional_light_on_is_the_one_a_scene_walk_finds(string state, int count)
    {
        using var e = new TestEngine();
        if (state != "none")
        {
            var l = new GameObject("light").AddComponent<Light>();
            l.type = state == "point" ? LightType.Point : LightType.Directional;
            switch (state)
            {
                case "object off": l.gameObject.SetActive(false); break;
                case "light off": l.enabled = false; break;
                case "destroyed": Object.DestroyImmediate(l.gameObject); break;
                case "off, then on again": l.enabled = false; l.enabled = true; break;
                // Taken out of the scene's roots and cut from its scene while still active and
                // enabled, so only its lack of a scene can rule it out.
                case "an asset": World.Current.Scenes.RemoveRoot(l.gameObject); l.gameObject.m_Scene = null; break;
                case "kept across scenes": Object.DontDestroyOnLoad(l.gameObject); break;
                case "two": new GameObject("second").AddComponent<Light>().type = LightType.Directional; break;
            }
        }
        var only = Light.OnlyActive(LightType.Directional, out int n);
        Assert.Equal(count, n);
        var walked = Object.FindObjectsOfType<Light>().Where(x => x.type == LightType.Directional).ToList();
        Assert.Equal(count, walked.Count);
        // The look-up hands back a light only for a count of one; with none or with two it must
        // give null, while n still tells those cases apart.
        Assert.Same(count == 1 ? walked[0] : null, only);
    }
}
