namespace SopirNusantara.Engine.Input;

/// <summary>A named input axis that on-screen controls, scripts and the game write and the game reads.</summary>
public sealed class VirtualAxis(string name)
{
    public string Name { get; } = name;

    /// <summary>The value written by controls; what the game reads also adds the keys and sticks bound to the name.</summary>
    public float Value { get; set; }
}
