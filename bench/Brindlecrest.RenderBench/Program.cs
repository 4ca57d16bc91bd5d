using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Raylib;
using Brindlecrest.Engine.Resources;

// Uncapped frames per second of a busy map frame against a bare window clearing itself, in one window and one run;
// then, in a second window, the car dealer with its turning car against that window bare.
// Run under a display (xvfb-run -a dotnet run -c Release --project bench/Brindlecrest.RenderBench).
const int Frames = 600;

MapFrames();
Console.WriteLine();
DealerBench.Run(Frames);

void MapFrames()
{
var loop = new GameLoop(width: RaylibWindow.DefaultWidth, height: RaylibWindow.DefaultHeight) { TargetFrameRate = 0 };
var resources = new ResourceLibrary(AssetLocator.Find());
using var window = new RaylibWindow(loop, resources, vsync: false) { PauseInBackground = false, ReadRealInput = false };

var bare = DealerBench.Measure(window, Frames);
BuildBusyMap(loop.Scene, resources);
var busy = DealerBench.Measure(window, Frames);
var draws = window.LastFrameDraws;

// The same busy frame with a renderer that only counts commands: the engine's own share of the frame.
var windowRenderer = loop.Renderer;
loop.Renderer = new RecordingRenderer { CountOnly = true };
var engineClock = Stopwatch.StartNew();
for (var i = 0; i < Frames; i++)
    loop.Tick(1 / 60f);
var engineMs = engineClock.Elapsed.TotalMilliseconds / Frames;
var commands = ((RecordingRenderer)loop.Renderer).CommandCount;
loop.Renderer = windowRenderer;

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
    Rendering, {Frames} frames each, {RaylibWindow.DefaultWidth}x{RaylibWindow.DefaultHeight}, uncapped:
      bare window (clear only):  {bare.Fps,8:0} fps  {bare.MsPerFrame,6:0.00} ms/frame  {bare.CpuMsPerFrame,6:0.00} ms CPU/frame
      busy map frame:            {busy.Fps,8:0} fps  {busy.MsPerFrame,6:0.00} ms/frame  {busy.CpuMsPerFrame,6:0.00} ms CPU/frame
      busy / bare frame time:    {busy.MsPerFrame / bare.MsPerFrame,8:0.0}x   (60 fps budget: 16.67 ms/frame)
      busy / bare frames per second: {busy.Fps / bare.Fps,6:0.00}
      busy frame: {draws.DrawCalls} draw calls, {draws.TextureSwitches} texture switches ({draws.Runs} runs of one texture as ordered)
      of which the engine (tick, layout, {commands} draw commands, no drawing): {engineMs:0.00} ms/frame
    """));
}

// What the map screen draws at its busiest: the map picture, places with icons and labels, moving clouds,
// a top bar of sliced panels, and a scroll list clipped to its viewport.
static void BuildBusyMap(Scene scene, ResourceLibrary resources)
{
    var map = new Node("Map", scene.WorldRoot);
    var picture = map.AddComponent<Image>();
    picture.Picture = resources.Picture("Map/usa");
    map.Rect.SizeDelta = new Vector2(picture.Picture.Width, picture.Picture.Height) / 100f;
    scene.Camera.OrthographicSize = map.Rect.SizeDelta.Y / 2;

    var random = new Random(7);
    var items = Directory.GetFiles(Path.Combine(resources.AssetsDir!, "Items"), "*.png").Select(Path.GetFileNameWithoutExtension).ToArray();
    for (var i = 0; i < 120; i++)
    {
        var place = new Node($"Place{i}", map);
        place.Rect.SizeDelta = new Vector2(0.8f, 0.8f);
        place.Rect.AnchoredPosition = new Vector2(random.NextSingle() * 36 - 18, random.NextSingle() * 22 - 11);
        place.AddComponent<Image>().Picture = resources.Picture("Items/" + items[i % items.Length]);
        var label = new Node("Name", place).AddComponent<Text>();
        label.Node.Rect.SizeDelta = new Vector2(2, 0.4f);
        label.Node.Rect.AnchoredPosition = new Vector2(0, -0.6f);
        label.Value = $"City {i}";
        label.FontSize = 0.3f;
        label.Font = resources.Font;
        place.TweenLocalMove(place.LocalPosition + new Vector3(0.3f, 0.2f, 0), 2f).SetLoops(-1, LoopType.Yoyo);
    }

    var bar = new Node("TopBar", scene.UiRoot);
    bar.Rect.AnchorMin = new Vector2(0, 1);
    bar.Rect.AnchorMax = new Vector2(1, 1);
    bar.Rect.Pivot = new Vector2(0.5f, 1);
    bar.Rect.SizeDelta = new Vector2(0, 140);
    for (var i = 0; i < 6; i++)
    {
        var slot = new Node($"Slot{i}", bar);
        slot.Rect.Place(new Vector2(0, 0.5f), new Vector2(280, 100), new Vector2(30 + i * 310, 0));
        var image = slot.AddComponent<Image>();
        image.Picture = resources.Picture("UI/panel");
        image.Type = ImageType.Sliced;
        var text = new Node("Value", slot).AddComponent<Text>();
        text.Node.Rect.Stretch();
        text.Value = $"<b>{i * 12345}</b> $";
        text.Font = resources.Font;
        text.Alignment = TextAlign.MiddleCenter;
    }

    var list = new Node("List", scene.UiRoot);
    list.Rect.Place(new Vector2(1, 0.5f), new Vector2(500, 700), new Vector2(-40, 0));
    list.AddComponent<Image>().Picture = resources.Picture("UI/panel_inner");
    list.GetComponent<Image>()!.Type = ImageType.Sliced;
    list.AddComponent<RectMask>();
    for (var i = 0; i < 30; i++)
    {
        var row = new Node($"Row{i}", list);
        row.Rect.Place(new Vector2(0.5f, 1), new Vector2(460, 90), new Vector2(0, -20 - i * 100));
        row.AddComponent<Image>().Picture = resources.Picture("Items/" + items[(i * 7) % items.Length]);
        row.GetComponent<Image>()!.PreserveAspect = true;
    }
}
