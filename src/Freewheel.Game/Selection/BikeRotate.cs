/*
 * Runs a bike showroom on two indexes that step together: carIndex picks the bike whose ownership
 * and price the buttons show, currentBike the one the camera rig glides to. Left and Right move
 * both, swap the stat panels and end in SpawnCar, which reads the stored "Owned" key and shows
 * either the buy or the select button. BuyCar debits the coins, writes that key and calls SpawnCar
 * again. Update sets the arrows and moves the rig each frame. Start must run first, because it
 * records the rig's resting position that every glide is measured from.
 */
using System.Globalization;
using System.Numerics;
using Freewheel.Game.Shell;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Selection;

/// <summary>
/// The stunt showroom in the hub's bike panel: four bikes on their stands, browsed with next and previous, bought
/// with coins and chosen; the camera rig glides to the bike on show.
/// </summary>
public sealed class BikeRotate : Behaviour, IBikeShowroom
{
    /// <summary>One bike of the showroom.</summary>
    public sealed class Bikes
    {
        public GameObject? playerCar;
        public float maxSpeed, maxHandling, maxBraking;
        /// <summary>
        /// Makes the bike free: SpawnCar writes its owned key the first time it is shown, as it
        /// does for a price of zero or less.
        /// </summary>
        public bool unlocked;
        public int price = 70000;
        public GameObject? bikeStats;
    }

    public int carIndex;
    public Bikes[] bikes = Array.Empty<Bikes>();
    public Label? BikeNameUI;
    public Transform? root;
    public GameObject? buyCarButton;
    public GameObject? right, left;
    public GameObject? shortageCoins;
    public int currentBike;
    /// <summary>
    /// The rig's world position at start, used as a fixed offset from whichever model is on show.
    /// </summary>
    public Vector3 position;
    public GameObject? selectCarButton;

    /// <summary>The bike last confirmed with the select button (an owned one); the hub sends this one to the mission.</summary>
    public int ChosenBike { get; private set; }

    protected override void Start()
    {
        carIndex = 0;
        if (root != null) position = root.Position;
        if (BikeNameUI != null) BikeNameUI.Text = "Coins: " + Prefs.GetInt("Score").ToString(CultureInfo.InvariantCulture);
        currentBike = 0;
        int chosen = Prefs.GetInt("SelectedBike");
        // Browsing stores "SelectedBike" even for a bike not owned, so the stored number is
        // accepted only if it is in range and owned; otherwise bike 0 is chosen.
        ChosenBike = chosen >= 0 && chosen < bikes.Length && Owned(chosen) ? chosen : 0;
        SpawnCar();
    }

    public void ShowFirstBike()
    {
        currentBike = 0;
        carIndex = 0;
        SpawnCar();
    }

    static bool Owned(int k) => Prefs.GetInt("Owned" + k.ToString(CultureInfo.InvariantCulture)) == 1;

    /// <summary>
    /// Searches inactive children too, since the buy button may be switched off when its caption is
    /// needed.
    /// </summary>
    static Label? CaptionOf(GameObject? button) => button?.GetComponentInChildren<Label>(true);

    /// <summary>Shows whether bike <see cref="carIndex"/> is owned (select) or for sale (buy, with its price).</summary>
    public void SpawnCar()
    {
        int k = carIndex;
        if (k < 0 || k >= bikes.Length) return;
        var bike = bikes[k];
        string key = "Owned" + k.ToString(CultureInfo.InvariantCulture);
        // The grant has to come before the key is read below, or a free bike would be shown for
        // sale.
        if (bike.price <= 0 || bike.unlocked) Prefs.SetInt(key, 1);
        var caption = CaptionOf(buyCarButton);
        if (Prefs.GetInt(key) == 1)
        {
            if (caption != null) caption.Text = "";
            buyCarButton?.SetActive(false);
            selectCarButton?.SetActive(true);
        }
        else
        {
            selectCarButton?.SetActive(false);
            buyCarButton?.SetActive(true);
            if (caption != null) caption.Text = bike.price.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void BuyCar()
    {
        int k = carIndex;
        if (k < 0 || k >= bikes.Length) return;
        int price = bikes[k].price, balance = CoinBalance.Current;
        // A balance equal to the price is enough: 70000 coins buy a 70000 bike and leave 0.
        if (balance < price)
        {
            shortageCoins?.SetActive(true);
            return;
        }
        Prefs.SetInt("Score", balance - price);
        Prefs.SetInt("Owned" + k.ToString(CultureInfo.InvariantCulture), 1);
        // Rereads the key just written, which swaps the buy button for the select button.
        SpawnCar();
        if (BikeNameUI != null) BikeNameUI.Text = "C o i n s:  " + CoinBalance.Current.ToString(CultureInfo.InvariantCulture);
    }

    public void BikeSelect()
    {
        Prefs.SetInt("SelectedBike", carIndex);
        // ChosenBike changes only for an owned bike, though the key above is stored either way.
        if (carIndex >= 0 && carIndex < bikes.Length && Owned(carIndex)) ChosenBike = carIndex;
    }

    static void Click()
    {
        var s = GameObject.Find("ButtonClickSound")?.GetComponent<AudioSource>();
        if (s != null && s.IsActiveAndEnabled) s.Play();
    }

    /// <summary>
    /// Ignores an index outside the array, so callers can pass the neighbours of the first and last
    /// bike.
    /// </summary>
    void Stats(int k, bool shown)
    {
        if (k >= 0 && k < bikes.Length) bikes[k].bikeStats?.SetActive(shown);
    }

    /// <summary>Steps to the next bike (the "right" button).</summary>
    public void Left()
    {
        Click();
        carIndex += 1;
        int c = currentBike + 1;
        // Panels are switched before the index wraps. Stepping from bike 1 gives c = 2: panel 2
        // goes on, panels 1 and 3 go off.
        Stats(c, true);
        Stats(c - 1, false);
        if (c <= 2) Stats(c + 1, false);
        if (c >= bikes.Length) c = 0;
        currentBike = c;
        ActiveCurrentBike(c);
        Prefs.SetInt("SelectedBike", c);
        SpawnCar();
    }

    /// <summary>Steps to the previous bike (the "left" button).</summary>
    public void Right()
    {
        Click();
        int c = currentBike - 1;
        carIndex -= 1;
        Stats(c, true);
        if (c >= 1) Stats(c - 1, false);
        Stats(c + 1, false);
        if (c < 0) c = bikes.Length - 1;
        currentBike = c;
        ActiveCurrentBike(c);
        Prefs.SetInt("SelectedBike", c);
        SpawnCar();
    }

    /// <summary>
    /// Refreshes the coin label and turns every model except the current one back to its unrotated
    /// pose.
    /// </summary>
    public void ActiveCurrentBike(int current)
    {
        if (BikeNameUI != null) BikeNameUI.Text = "C o i n s:  " + CoinBalance.Current.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < bikes.Length; i++)
            if (i != current && bikes[i].playerCar != null) bikes[i].playerCar!.Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        int c = currentBike;
        if (c == 0)
        {
            left?.SetActive(false);
            right?.SetActive(true);
        }
        else
        {
            left?.SetActive(true);
            // With four bikes the right arrow shows for 0 to 2 and hides on 3, the last.
            right?.SetActive(c <= 2);
        }
        if (root == null || c < 0 || c >= bikes.Length || bikes[c].playerCar == null) return;
        // The share of the remaining distance covered this frame: about 0.17 at 60 frames a
        // second, and capped at 1 from 0.1 seconds up, so a slow frame cannot overshoot.
        float b = Mathx.Clamp01(10f * Time.DeltaTime);
        var model = bikes[c].playerCar!.Transform.Position;
        // Only X and Z follow the model; the height stays the rig's own. A start of (0, 2, -5) and
        // a model at (3, 0, 1) give (3, 2, -4).
        var goal = new Vector3(position.X + model.X, position.Y, position.Z + model.Z);
        root.Position = Vector3.Lerp(root.Position, goal, b);
    }
}
