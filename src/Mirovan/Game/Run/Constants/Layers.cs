/*
 * Pairs each physics layer's name with its number: NAME holds the text and NAME_INT the index, so
 * code can use whichever form a call takes. Nothing ties the two at run time, so a change to a
 * layer has to reach both constants.
 */
namespace Mirovan.Game.Run;

/// <summary>The physics layers the scenes use, by name and number. A layer mask has bit n set for layer n.</summary>
public static class Layers
{
    public const string DEFAULT = "Default";
    public const string TRANSPARENT_FX = "TransparentFX";
    public const string IGNORE_RAYCAST = "Ignore Raycast";
    public const string WATER = "Water";
    public const string UI = "UI";
    public const string PLAYER = "Player";
    public const string PLAYER_TRIGGER = "PlayerTrigger";
    public const string ENEMY = "Enemy";
    public const string GROUND = "Ground";
    public const string CHUNK = "Chunk";
    public const string EXPLOSIVE_MASK = "ExplosiveMask";
    public const string EVIL_MASK = "EvilMask";

    /// <summary>
    /// Numbers 3, 6 and 7 have no constant here. A number becomes a mask by shifting: 1 &lt;&lt;
    /// GROUND_INT is 2048, while a bare 11 read as a mask would mean layers 0, 1 and 3.
    /// </summary>
    public const int DEFAULT_INT = 0;
    public const int TRANSPARENT_FX_INT = 1;
    public const int IGNORE_RAYCAST_INT = 2;
    public const int WATER_INT = 4;
    public const int UI_INT = 5;
    public const int PLAYER_INT = 8;
    public const int PLAYER_TRIGGER_INT = 9;
    public const int ENEMY_INT = 10;
    public const int GROUND_INT = 11;
    public const int CHUNK_INT = 12;
    public const int EXPLOSIVE_MASK_INT = 13;
    public const int EVIL_MASK_INT = 14;
}
