using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>
/// The place of a level's headquarters. On its first frame it puts a copy of the current level's
/// headquarters template where it stands and removes itself; without a template it stays.
/// </summary>
public class ReplaceMainEvil : Behaviour
{
    protected override void Start()
    {
        MainEvil? template = LevelManager.instance?.GetHQPrefab();
        if (template is null || !template.IsAlive)
        {
            return;
        }

        GameObject copy = Instantiate(template.gameObject, transform.position, template.transform.rotation, transform.parent);
        if (copy.GetComponent<ReplaceMainEvil>() is { } placeholder)
        {
            Destroy(placeholder);
        }

        Destroy(gameObject);
    }
}
