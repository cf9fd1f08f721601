namespace VLGameplay;

/// <summary>How a stage's pieces are chosen from the scene handler's lists.</summary>
public enum LoadType
{
    /// <summary>One scene per level from the simple list.</summary>
    SIMPLE_SCENE = 0,

    /// <summary>A list of scenes per level from the override list.</summary>
    MULTI_SCENE = 1,

    /// <summary>The override list while it lasts, then one drawn scene per tier of the level's difficulty entry.</summary>
    MULTI_SCENE_DIFFICULTY_SCALE = 2,

    /// <summary>The override list while it lasts, then pieces from drawn tiers.</summary>
    MULTI_SCENE_DIFFICULTY_AUTOSCALE = 3,
}
