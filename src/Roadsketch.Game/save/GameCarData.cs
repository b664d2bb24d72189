namespace Roadsketch.Game;

/// <summary>
/// The cars record, kept in "carDataPP.gsv": each car type's engine power, suspension frequency and fuel rate, and
/// which cars are bought. Field order is the order in the file. The digits in the names do not follow the car
/// types: car type 1 is carSpeed/carSuspention1/carFuelConsumtion/car2buy, type 2 (always owned) is
/// carSpeed1/carSuspention11/carFuelConsumtion1, type 3 is carSpeed2/carSuspention21/carFuelConsumtion2/car3buy,
/// type 4 is carSpeed3/carSuspention31/carFuelConsumtion3/car4buy.
/// </summary>
public class GameCarData
{
    public float carSpeed = 500;
    public float carSuspention1 = 12;
    public float carFuelConsumtion = 0.1f;
    public float carSpeed1 = 500;
    public float carSuspention11 = 12;
    public float carFuelConsumtion1 = 0.1f;
    public float carSpeed2 = 500;
    public float carSuspention21 = 12;
    public float carFuelConsumtion2 = 0.1f;
    public bool car2buy = false;
    public bool car3buy = false;
    public bool car4buy = false;
    public float carSpeed3 = 500;
    public float carSuspention31 = 12;
    public float carFuelConsumtion3 = 0.1f;

    /// <summary>
    /// Copies the garage's fifteen working stats and bought flags into this record, each car type into its own
    /// fields, and writes the record to "carDataPP.gsv".
    /// </summary>
    public void carData(carSelectedPaths carData)
    {
        CopyFrom(carData);
        CarProperiesSaving.savingCarEngine(this);
    }

    /// <summary>The copy half of <see cref="carData"/>, for a write that goes with another (a purchase).</summary>
    internal void CopyFrom(carSelectedPaths carData)
    {
        carSpeed = carData.carEn;
        carSuspention1 = carData.carSuspention;
        carFuelConsumtion = carData.carFuel;
        car2buy = carData.carbuy2;
        car3buy = carData.carbuy3;
        car4buy = carData.carbuy4;
        carSpeed1 = carData.carEn1;
        carSuspention11 = carData.carSuspention1;
        carFuelConsumtion1 = carData.carFuel1;
        carSpeed2 = carData.carEn2;
        carSuspention21 = carData.carSuspention2;
        carFuelConsumtion2 = carData.carFuel2;
        carSpeed3 = carData.carEn3;
        carSuspention31 = carData.carSuspention3;
        carFuelConsumtion3 = carData.carFuel3;
    }
}
