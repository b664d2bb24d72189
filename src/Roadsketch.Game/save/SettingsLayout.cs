/*
 * Maps the settings record's fields to named primitives in the save file; SaveFiles.Settings uses
 * this one table to write a record, read it back and hand out copies of the cached one.
 */
namespace Roadsketch.Game;

/// <summary>The settings record's members, in file order.</summary>
internal static class SettingsLayout
{
    /// <summary>
    /// A field left out of this list is neither saved nor carried over by Copy, so Read would
    /// return it at its constructor value. A listed member that the file lacks keeps that value
    /// too, not the first-run one: without engineVolumeEffect in the file the record gets 1, where
    /// FirstRunSettings gives 0.1.
    /// </summary>
    public static readonly RecordLayout<savingGame> Instance = new(
        nameof(savingGame),
        RecordMember<savingGame>.Single(nameof(savingGame.MusicVolume), r => r.MusicVolume, (r, v) => r.MusicVolume = v),
        RecordMember<savingGame>.Single(nameof(savingGame.mainVolume), r => r.mainVolume, (r, v) => r.mainVolume = v),
        RecordMember<savingGame>.Boolean(nameof(savingGame.musicOn), r => r.musicOn, (r, v) => r.musicOn = v),
        RecordMember<savingGame>.Boolean(nameof(savingGame.mainOn), r => r.mainOn, (r, v) => r.mainOn = v),
        RecordMember<savingGame>.Boolean(nameof(savingGame.enginesoundOnOff), r => r.enginesoundOnOff, (r, v) => r.enginesoundOnOff = v),
        RecordMember<savingGame>.Single(nameof(savingGame.engineVolumeEffect), r => r.engineVolumeEffect, (r, v) => r.engineVolumeEffect = v),
        RecordMember<savingGame>.Boolean(nameof(savingGame.engineSoundIsOn), r => r.engineSoundIsOn, (r, v) => r.engineSoundIsOn = v),
        RecordMember<savingGame>.Boolean(nameof(savingGame.titeOn), r => r.titeOn, (r, v) => r.titeOn = v),
        RecordMember<savingGame>.Single(nameof(savingGame.titeValue1), r => r.titeValue1, (r, v) => r.titeValue1 = v),
        RecordMember<savingGame>.Boolean(nameof(savingGame.HDRProcceing), r => r.HDRProcceing, (r, v) => r.HDRProcceing = v));
}
