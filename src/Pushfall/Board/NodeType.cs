namespace Pushfall.Board;

/// <summary>The value of a node: value k stands for the number 2^(k+1). Saved as its number.</summary>
public enum NodeType
{
    /// <summary>2.</summary>
    Node_0002 = 0,

    /// <summary>4.</summary>
    Node_0004 = 1,

    /// <summary>8.</summary>
    Node_0008 = 2,

    /// <summary>16.</summary>
    Node_0016 = 3,

    /// <summary>32.</summary>
    Node_0032 = 4,

    /// <summary>64.</summary>
    Node_0064 = 5,

    /// <summary>128.</summary>
    Node_0128 = 6,

    /// <summary>256.</summary>
    Node_0256 = 7,

    /// <summary>512.</summary>
    Node_0512 = 8,

    /// <summary>1024.</summary>
    Node_1024 = 9,

    /// <summary>2048.</summary>
    Node_2048 = 10,

    /// <summary>4096.</summary>
    Node_4096 = 11,
}
