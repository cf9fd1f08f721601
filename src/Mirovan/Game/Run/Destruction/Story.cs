using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;

namespace Mirovan.Game.Run;

/// <summary>
/// A storey block generator: fills the integer grid from a start corner up to (not including)
/// a final corner with copies of a block template, each with the storey's material.
/// </summary>
public class Story
{
    public const string STORIES_OBJECT_NAME = "storiesGO";

    private readonly Material? m_material;
    private readonly Vector3Int m_size;
    private readonly Vector3Int m_start;
    private readonly Vector3Int m_final;

    /// <summary>A final corner of (0, 0, 0) means the size.</summary>
    public Story(Material? material, Vector3Int size, Vector3Int start, Vector3Int final)
    {
        m_material = material;
        m_size = size;
        m_start = start;
        m_final = final == Vector3Int.zero ? size : final;
    }

    public Vector3Int Size => m_size;

    public Vector3Int Start => m_start;

    public Vector3Int Final => m_final;

    /// <summary>
    /// A new object "storiesGO" holding one unrotated copy of <paramref name="template"/> per grid
    /// point x from start.x, y from <paramref name="height"/> and z from start.z, each below the final corner.
    /// </summary>
    public GameObject GenerateStories(GameObject template, int height)
    {
        ArgumentNullException.ThrowIfNull(template);
        var stories = new GameObject(STORIES_OBJECT_NAME);
        for (int x = m_start.x; x < m_final.x; x++)
        {
            for (int y = height; y < m_final.y; y++)
            {
                for (int z = m_start.z; z < m_final.z; z++)
                {
                    GameObject block = EngineObject.Instantiate(template, new Vector3(x, y, z), Quaternion.identity);
                    if (block.GetComponent<MeshRenderer>() is { } renderer)
                    {
                        renderer.sharedMaterial = m_material;
                    }

                    block.transform.SetParent(stories.transform, true);
                }
            }
        }

        return stories;
    }
}
