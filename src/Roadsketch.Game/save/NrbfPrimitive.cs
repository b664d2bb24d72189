namespace Roadsketch.Game;

/// <summary>The primitive member types a save record uses, with their MS-NRBF type codes.</summary>
internal enum NrbfPrimitive : byte
{
    Boolean = 1,
    Int32 = 8,
    Single = 11,
}
