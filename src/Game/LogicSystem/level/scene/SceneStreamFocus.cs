using Engine;

namespace SceneLoad
{
    /// <summary>
    /// Streams the scene around the hero for a camera that does not follow it (the sample level's fixed camera):
    /// each frame it hands the hero's position to the tree, as the follow camera does with its focus.
    /// </summary>
    public sealed class SceneStreamFocus : MonoBehaviour
    {
        GameObject? m_hero;

        void Update()
        {
            if (m_hero == null || !m_hero) m_hero = GameObject.FindWithTag("Player");
            if (m_hero == null) return;
            var p = m_hero.transform.position;
            QTree.Instance.update(0f, p.X, p.Y, p.Z);
        }
    }
}
