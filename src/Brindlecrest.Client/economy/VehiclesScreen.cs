using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// The car dealer: every car of the game in a grid, the selected one turning in 3D with its lock, and arrows that step
/// through the cars round and round. The information screen beside it shows the car's figures and prices.
/// </summary>
public sealed class VehiclesScreen : Singleton<VehiclesScreen>, IPausesWinnerCheck
{
    public const string CarsFolder = "Cars/";
    public const string ModelsFolder = "Cars/Model/";
    public const string NotEnoughCashMessage = "vehicles_screen_no_cash";
    public const string NotEnoughGoldMessage = "vehicles_screen_no_gold";
    public const string LaterButton = "popup_later_btn";
    public const string LevelText = "vehicles_screen_level_text";
    public const string LoadText = "vehicles_screen_load_text";

    internal VehiclesScreenLayout.View view = null!;

    /// <summary>The last car list received.</summary>
    public List<Car> cars = [];

    /// <summary>The model (or, when it cannot be drawn, the picture) of the car shown; null before the first list.</summary>
    public Node? carObject;

    /// <summary>Index in <see cref="cars"/> of the car shown.</summary>
    public int carIndex;

    private readonly List<CarItem> _cells = [];

    /// <summary>The turntable the models hang from.</summary>
    public RotateModel Turntable => view.Turntable;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.Template.SetActive(false);
        view.ModelTemplate.SetActive(false);
        view.BackBtn.OnClick.AddListener(OnBack);
        view.RightArrowBtn.OnClick.AddListener(OnRight);
        view.LeftArrowBtn.OnClick.AddListener(OnLeft);
        ShowArrows(false);
    }

    // Buying is the information screen's, and never by a key: Enter presses nothing here.
    public override Button EscapeButton => view.BackBtn;

    public override void Show(bool state, bool is_back)
    {
        VehiclesInfoScreen.Instance.Show(false, false);
        base.Show(state, is_back);
        if (!state)
            return;
        carIndex = 0;
        Refresh();
        Services.Event("car-dealer-show");
    }

    public void Refresh()
    {
        ShowArrows(false);
        ServerManager.Instance.Send(ActionTable.GetCars, [], CarResult, CarsRefused, ClearGrid);
    }

    /// <summary>The car list: the grid rebuilt, the car at <see cref="carIndex"/> on the turntable, the arrows shown.</summary>
    public void CarResult(CarsResult reply)
    {
        ClearGrid();
        // A list that arrives after the player has left must not bring the car's card back on its own.
        if (reply.cars is not { Count: > 0 } list || !Node.ActiveSelf || IsClosing)
            return;
        cars = list;
        foreach (var car in cars)
        {
            var cell = Node.Clone(view.Template, view.Content);
            cell.Name = VehiclesScreenLayout.CarItem + car.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            cell.SetActive(true);
            var item = cell.Require<CarItem>();
            item.Set(car);
            _cells.Add(item);
        }
        if (carIndex >= cars.Count)
            carIndex = 0;
        GenerateModel(cars[carIndex]);
        ShowArrows(true);
    }

    private void CarsRefused(CarsResult reply)
    {
        ClearGrid();
        ShowRefusal(reply.Message);
    }

    /// <summary>
    /// What the dealer says to a refused list or purchase: its own two money texts, its advice for a car the player
    /// owns already (the common table's text for that code is about upgrades), and the common table's otherwise.
    /// </summary>
    public static void ShowRefusal(string? code)
    {
        if (code == ErrorCodes.NotEnoughtCash)
            PopupScreen.Instance.Show(PopupMessage.OneButton(UiKit.Label(NotEnoughCashMessage), UiKit.Label(LaterButton)));
        else if (code == ErrorCodes.CantBuy)
            PopupScreen.Instance.Show(PopupMessage.OneButton(UiKit.Label(NotEnoughGoldMessage), UiKit.Label(LaterButton)));
        else if (code == ErrorCodes.AlreadyBought)
            PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(VehiclesInfoScreen.HaveItAdvice)));
        else
            ServerManager.ShowRefusal(code);
    }

    /// <summary>Puts <paramref name="car"/> on the turntable with its lock, and shows its figures beside it.</summary>
    public void GenerateModel(Car car)
    {
        if (carObject != null)
            Node.Destroy(carObject);
        carObject = Node.Clone(view.ModelTemplate, view.Pivot);
        carObject.Name = VehiclesScreenLayout.CarModel + car.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var model = Resources.Model(ModelsFolder + car.image_name);
        var modelView = carObject.Require<ModelView>();
        modelView.Model = model;
        carObject.SetActive(true);
        if (!model.IsDrawable)
            ShowPicture(car);
        view.LockItem.Set(car.unlocked != 0, car.vip_only != 0, car.available_from_level, Color.White);
        for (int i = 0; i < _cells.Count; i++)
            _cells[i].Select(i == carIndex);
        VehiclesInfoScreen.Instance.Show(true, false);
        VehiclesInfoScreen.Instance.Set(car);
    }

    public void OnRight()
    {
        if (cars.Count == 0)
            return;
        carIndex = carIndex + 1 >= cars.Count ? 0 : carIndex + 1;
        GenerateModel(cars[carIndex]);
    }

    public void OnLeft()
    {
        if (cars.Count == 0)
            return;
        carIndex = carIndex - 1 < 0 ? cars.Count - 1 : carIndex - 1;
        GenerateModel(cars[carIndex]);
    }

    public void OnBack() => Back();

    /// <summary>Whether the shown car is its model (false: its picture, or nothing yet).</summary>
    public bool ShowsModel => carObject?.GetComponent<ModelView>() is { Enabled: true };

    protected override void Update(float dt)
    {
        if (carObject == null || carObject.IsDestroyed)
            return;
        carObject.SetActive(!AnyActive<IHidesCarModel>());
        if (carObject.GetComponent<ModelView>() is { Enabled: true } modelView)
        {
            // The window finds a file it cannot load only when it first draws it.
            if (modelView.Model is { IsDrawable: false })
                ShowPicture(cars[carIndex]);
            else
                FitTexture(modelView);
        }
        if (KeyTarget())
        {
            var input = GameLoop.Current!.Input;
            if (input.WasKeyPressed(Key.Right) && view.RightArrowBtn.Node.ActiveSelf)
                OnRight();
            else if (input.WasKeyPressed(Key.Left) && view.LeftArrowBtn.Node.ActiveSelf)
                OnLeft();
        }
    }

    // The car's picture in the model's place: the model view gives way, and the frame shows the picture whole.
    private void ShowPicture(Car car)
    {
        var node = carObject!;
        if (node.GetComponent<ModelView>() is { } modelView)
        {
            modelView.Enabled = false;
            Node.Destroy(modelView);
        }
        var image = node.Require<Image>();
        image.Picture = Resources.Picture(CarsFolder + car.image_name);
        image.PreserveAspect = true;
    }

    // One texture pixel per screen pixel, so that the car is as sharp in a large window as in a small one.
    private static void FitTexture(ModelView modelView)
    {
        if (modelView.Node.Scene is not { } scene)
            return;
        var size = scene.ScreenRect(modelView.Node).Size;
        var width = Math.Max(16, (int)MathF.Round(size.X));
        var height = Math.Max(16, (int)MathF.Round(size.Y));
        if (modelView.TextureWidth != width || modelView.TextureHeight != height)
        {
            modelView.TextureWidth = width;
            modelView.TextureHeight = height;
        }
    }

    // Every reply starts from an empty dealer: a list that cannot be shown leaves no car of an earlier visit behind.
    private void ClearGrid()
    {
        Clear(view.Content);
        _cells.Clear();
        cars = [];
        if (carObject != null)
            Node.Destroy(carObject);
        carObject = null;
        view.LockItem.Node.SetActive(false);
    }

    private void ShowArrows(bool state)
    {
        view.RightArrowBtn.Node.SetActive(state);
        view.LeftArrowBtn.Node.SetActive(state);
    }

    // The arrow keys step through the cars while the dealer is the screen that takes the keys.
    private bool KeyTarget() => !IsClosing && UIManager.HasInstance && UIManager.Instance.KeyTarget() == this;

    private static bool AnyActive<TMarker>()
    {
        if (!UIManager.HasInstance)
            return false;
        foreach (var screen in UIManager.Instance.Node.Children)
        {
            if (screen.ActiveInHierarchy && screen.GetComponent<Singleton>() is TMarker)
                return true;
        }
        return false;
    }
}
