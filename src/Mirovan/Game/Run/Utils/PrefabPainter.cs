/*
 * Holds the settings of a brush that scatters templates over surfaces, as public fields with
 * starting values and three enums for the choices among them. It has no methods, so whatever reads
 * the fields must apply and check them itself.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Game.Run;

/// <summary>The settings of the level-authoring brush that scatters templates over surfaces; it does nothing at run time.</summary>
public class PrefabPainter : Behaviour
{
    public List<GameObject> prefabToSpawn = [];
    /// <summary>
    /// Starts empty like prefabToSpawn, and nothing in this class keeps the two lists at the same
    /// length.
    /// </summary>
    public List<float> randomWeights = [];
    public Transform? spawnParent;
    /// <summary>
    /// ~0 sets all 32 bits, so the mask starts with every layer included.
    /// </summary>
    public LayerMask mask = new(~0);
    public LayerMask layersToCheckContact = new(~0);
    public bool snapYToSurface;
    public float spawnTime = 0.1f;
    public int maxSpawnAttempts = 10;
    public bool allowOverlap;
    public bool rotateAlignToSurface;
    public bool noContact;
    public Vector3 spawnOffset;
    public Color handleColour = Color.red;
    /// <summary>
    /// With no initial value, the three enum fields start at their zero members: CIRCLE, CENTRE and
    /// UP.
    /// </summary>
    public HandleType handleType;
    public SpawnOrigin spawnOrigin;
    public RotationDirection rotationDirection;
    public bool spawnOnEdge;
    public bool physicsOptions;
    public bool contactOptions;
    public bool editorOptions = true;
    public bool spawnOptions = true;
    public bool rotationOptions;
    public bool info;
    public int maxIterations = 50;
    public float size = 1f;
    public float sizeIncrease = 0.1f;
    public float density = 1f;
    public bool randomRotEnabled;
    public bool randomRotEnabledX;
    public bool randomRotEnabledY;
    public bool randomRotEnabledZ;
    public Vector2 randomRotationX;
    public Vector2 randomRotationY;
    public Vector2 randomRotationZ;
    public List<GameObject> spawnedChildren = [];

    /// <summary>
    /// The explicit numbers keep each member's value unchanged if the names are reordered.
    /// </summary>
    public enum HandleType
    {
        CIRCLE = 0,
        CUBE = 1,
        SPHERE = 2,
    }

    public enum SpawnOrigin
    {
        CENTRE = 0,
        BOTTOM = 1,
    }

    public enum RotationDirection
    {
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        RIGHT = 4,
        LEFT = 5,
    }
}
