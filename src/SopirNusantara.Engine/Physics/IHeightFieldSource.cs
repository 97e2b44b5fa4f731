namespace SopirNusantara.Engine.Physics;

/// <summary>
/// Where a streamed <see cref="HeightFieldCollider"/> gets its samples: square blocks of <see cref="BlockCells"/>
/// cells, computed from data alone, so a block asked for twice (or on two threads) is the same to the last bit.
/// </summary>
public interface IHeightFieldSource
{
    /// <summary>Cells per side of one block.</summary>
    int BlockCells { get; }

    /// <summary>
    /// The samples of block (bx, bz): (BlockCells + 1)² heights row by row along +Z, the first at sample
    /// (bx × BlockCells, bz × BlockCells); samples past the field's last row or column repeat it. Safe on any thread;
    /// the array is never changed afterwards.
    /// </summary>
    float[] Block(int bx, int bz);
}
