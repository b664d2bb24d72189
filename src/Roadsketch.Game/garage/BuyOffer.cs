using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The garage offers BUY only where there is something to buy: it goes while the selected car is one the
/// player owns (the jeep, or a car bought), and is there while no car or a car still to buy is selected.</summary>
public class BuyOffer : Behaviour
{
    public carSelectedPaths? garage;
    public GameObject? buyButton;

    protected override void Update()
    {
        if (garage is null || buyButton is null) return;
        bool offered = garage.SelectedCar is null || !garage.OwnsSelectedCar;
        if (buyButton.ActiveSelf != offered) buyButton.SetActive(offered);
    }
}
