namespace Pushfall.Util;

/// <summary>Object layer names and numbers, shared by the scene, the ray casts and the physics settings.</summary>
public static class Layers
{
    /// <summary>Built in: everything not put elsewhere, such as a pushed-out node.</summary>
    public const string DEFAULT = "Default";

    /// <summary>Number of <see cref="DEFAULT"/>.</summary>
    public const int DEFAULT_INT = 0;

    /// <summary>Built in.</summary>
    public const string TRANSPARENT_FX = "TransparentFX";

    /// <summary>Number of <see cref="TRANSPARENT_FX"/>.</summary>
    public const int TRANSPARENT_FX_INT = 1;

    /// <summary>Built in.</summary>
    public const string IGNORE_RAYCAST = "Ignore Raycast";

    /// <summary>Number of <see cref="IGNORE_RAYCAST"/>.</summary>
    public const int IGNORE_RAYCAST_INT = 2;

    /// <summary>Built in.</summary>
    public const string WATER = "Water";

    /// <summary>Number of <see cref="WATER"/>.</summary>
    public const int WATER_INT = 4;

    /// <summary>Built in.</summary>
    public const string UI = "UI";

    /// <summary>Number of <see cref="UI"/>.</summary>
    public const int UI_INT = 5;

    /// <summary>A node on the board.</summary>
    public const string NODE = "Node";

    /// <summary>Number of <see cref="NODE"/>.</summary>
    public const int NODE_INT = 6;

    /// <summary>A node in the tray.</summary>
    public const string USER_NODE = "UserNode";

    /// <summary>Number of <see cref="USER_NODE"/>.</summary>
    public const int USER_NODE_INT = 7;

    /// <summary>Reserved for authored slot objects.</summary>
    public const string NODE_SLOT = "NodeSlot";

    /// <summary>Number of <see cref="NODE_SLOT"/>.</summary>
    public const int NODE_SLOT_INT = 8;

    /// <summary>Reserved for authored objects such as a drag surface.</summary>
    public const string DRAG_OBJECT = "DragObject";

    /// <summary>Number of <see cref="DRAG_OBJECT"/>.</summary>
    public const int DRAG_OBJECT_INT = 9;
}
