/*
 * Ties each field of the level record to its name and primitive type in the save file, so that
 * SaveFiles.Level can encode, decode and copy the record through one table.
 */
namespace Roadsketch.Game;

/// <summary>The level record's members, in file order.</summary>
internal static class LevelLayout
{
    /// <summary>
    /// The nameof calls put the C# identifiers themselves into the file, so renaming the class
    /// makes Decode return null for existing saves, and renaming a field leaves its saved value
    /// unread. Encode writes names, types and values in this order, while Decode finds members by
    /// name. The Single members give no bounds, so any finite value is accepted.
    /// </summary>
    public static readonly RecordLayout<LAVELsAVER> Instance = new(
        nameof(LAVELsAVER),
        RecordMember<LAVELsAVER>.Int32(nameof(LAVELsAVER.levelNumber), r => r.levelNumber, (r, v) => r.levelNumber = v),
        RecordMember<LAVELsAVER>.Single(nameof(LAVELsAVER.monycont), r => r.monycont, (r, v) => r.monycont = v),
        RecordMember<LAVELsAVER>.Int32(nameof(LAVELsAVER.othersValue), r => r.othersValue, (r, v) => r.othersValue = v),
        RecordMember<LAVELsAVER>.Single(nameof(LAVELsAVER.helthValuecount), r => r.helthValuecount, (r, v) => r.helthValuecount = v),
        RecordMember<LAVELsAVER>.Int32(nameof(LAVELsAVER.numberofLevel), r => r.numberofLevel, (r, v) => r.numberofLevel = v),
        RecordMember<LAVELsAVER>.Single(nameof(LAVELsAVER.usedCar), r => r.usedCar, (r, v) => r.usedCar = v),
        RecordMember<LAVELsAVER>.Boolean(nameof(LAVELsAVER.isnext), r => r.isnext, (r, v) => r.isnext = v),
        RecordMember<LAVELsAVER>.Int32(nameof(LAVELsAVER.NumbercompletedLevel), r => r.NumbercompletedLevel, (r, v) => r.NumbercompletedLevel = v),
        RecordMember<LAVELsAVER>.Boolean(nameof(LAVELsAVER.isStarted), r => r.isStarted, (r, v) => r.isStarted = v),
        RecordMember<LAVELsAVER>.Int32(nameof(LAVELsAVER.buildIndexNumbr), r => r.buildIndexNumbr, (r, v) => r.buildIndexNumbr = v),
        RecordMember<LAVELsAVER>.Boolean(nameof(LAVELsAVER.before), r => r.before, (r, v) => r.before = v));
}
