/*
 * Gives the save tests a second implementation of the file format to compare with the game's own.
 * Write turns a peer record into bytes and Read turns bytes into a peer record, both through a
 * NameBinder that swaps the peer's type name for the class name in the file. The nested record
 * classes supply the members: some mirror the game's records, others differ on purpose.
 */
#pragma warning disable SYSLIB0011, SYSLIB0050 // BinaryFormatter serves here only as an independent implementation of the format.
#pragma warning disable CS0649 // The peer record fields are filled by reflection and by the formatter.
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Roadsketch.Game.Tests.Save;

/// <summary>
/// Another program that writes and reads the save format: the runtime's BinaryFormatter, with its own record
/// classes. A binder gives them the game's class names and whatever library name that program would write.
/// </summary>
internal static class Peer
{
    /// <summary>
    /// Differs from the library name "Roadsketch.Game" that the game writes, so files made with it
    /// show whether a reader depends on that name.
    /// </summary>
    public const string OtherLibrary = "SomeOtherGame, Version=2.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static byte[] Write(object record, string className, string library = OtherLibrary)
    {
        var formatter = new BinaryFormatter { Binder = new NameBinder(className, library, record.GetType()) };
        var buffer = new MemoryStream();
        formatter.Serialize(buffer, record);
        return buffer.ToArray();
    }

    public static T Read<T>(byte[] bytes, string className)
    {
        // The empty library name is never used here, since reading calls only BindToType, which
        // ignores the library.
        var formatter = new BinaryFormatter { Binder = new NameBinder(className, "", typeof(T)) };
        return (T)formatter.Deserialize(new MemoryStream(bytes));
    }

    private sealed class NameBinder(string className, string library, Type peerType) : SerializationBinder
    {
        /// <summary>
        /// The formatter writes these names in place of the real ones. The serialized type is
        /// ignored, so each type it asks about gets the same name.
        /// </summary>
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = library;
            typeName = className;
        }

        /// <summary>
        /// Any class but the expected one stops the read with an exception instead of being loaded
        /// as the peer type.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) =>
            typeName == className ? peerType : throw new SerializationException($"unexpected class {typeName}");
    }

    [Serializable]
    internal sealed class Cars
    {
        /// <summary>
        /// Field names become the member names in the file, so their spelling must match the
        /// game's. The initial values, 500, 12 and 0.1, equal a constructor-made GameCarData. They
        /// count only for writing: BinaryFormatter runs no constructor when it reads.
        /// </summary>
        public float carSpeed = 500, carSuspention1 = 12, carFuelConsumtion = 0.1f;
        public float carSpeed1 = 500, carSuspention11 = 12, carFuelConsumtion1 = 0.1f;
        public float carSpeed2 = 500, carSuspention21 = 12, carFuelConsumtion2 = 0.1f;
        public bool car2buy, car3buy, car4buy;
        public float carSpeed3 = 500, carSuspention31 = 12, carFuelConsumtion3 = 0.1f;
    }

    [Serializable]
    internal sealed class Level
    {
        public int levelNumber;
        public float monycont;
        public int othersValue;
        public float helthValuecount;
        public int numberofLevel;
        public float usedCar;
        public bool isnext;
        public int NumbercompletedLevel;
        public bool isStarted;
        public int buildIndexNumbr;
        public bool before;
    }

    [Serializable]
    internal sealed class Settings
    {
        public float MusicVolume = 1, mainVolume = 1;
        public bool musicOn = true, mainOn = true, enginesoundOnOff = true;
        public float engineVolumeEffect = 1;
        public bool engineSoundIsOn = true, titeOn;
        public float titeValue1;
        public bool HDRProcceing;
    }

    /// <summary>A cars record from another version: members in another order, some gone, some new of other kinds.</summary>
    [Serializable]
    internal sealed class CarsOfAnotherVersion
    {
        /// <summary>
        /// Only carSpeed3, car4buy and carSpeed are members the game knows; the other twelve are
        /// missing. The string, the array and the double are kinds its cars record does not
        /// contain.
        /// </summary>
        public string paint = "red";
        public float carSpeed3 = 950;
        public bool car4buy = true;
        public float carSpeed = 610;
        public int[] wheels = [1, 2, 3, 4];
        public double weight = 1.5;
    }

    [Serializable]
    internal sealed class CarsWithIntegerPower
    {
        /// <summary>
        /// An int under a name that the game stores as a float, next to a member of the usual type.
        /// </summary>
        public int carSpeed = 700;
        public float carSpeed1 = 800;
    }

    [Serializable]
    internal sealed class Scoreboard
    {
        /// <summary>
        /// Shares no member name with the game's cars record.
        /// </summary>
        public int best = 5;
    }
}
