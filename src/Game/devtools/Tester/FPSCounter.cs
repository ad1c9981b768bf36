using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The frame counter for testers: while it is on, a small text in the top left corner shows "FPS: " and the
/// frames of the last second or so, new once a second; while it is off it shows nothing. The tester panel switches
/// it on, the recording mode off. One counter for the run: the first copy is kept across scene loads, a later
/// copy destroys itself.
/// </summary>
public sealed class FPSCounter : Behaviour
{
    public const string ObjectName = "FPSCounter";
    public const int SortingOrder = 31500;
    public const string Prefix = "FPS: ";

    public Label? fpsText;
    public int frames;
    public float timeElapsed;
    public float fps;

    /// <summary>The switch; off when the boot scene makes the counter.</summary>
    public bool isActive;

    private SceneObject? _pill;

    public static FPSCounter? instance { get; private set; }

    /// <summary>The text for a rate: "FPS: " and the rate rounded to the nearest whole number, a half to the even one.</summary>
    public static string Format(float rate) => Prefix + Math.Round(rate, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    /// <summary>Makes the counter on a canvas of its own, as the boot scene does.</summary>
    public static FPSCounter Create()
    {
        var canvas = Ui.CreateCanvas(ObjectName, SortingOrder);
        var pill = Ui.CreateImage(canvas.Owner, "Pill", ArtNames.PanelPill, new Vector2(190f, 56f), Color.Black.WithAlpha(0.55f));
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        pill.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(12f, -12f), new Vector2(190f, 56f));
        pill.RectTransform.Pivot = new Vector2(0f, 1f);
        var text = Ui.CreateLabel(pill.Owner, "Text", "", 32f, new Vector2(170f, 50f), Color.White);
        text.RaycastTarget = false;
        var counter = new FPSCounter { fpsText = text, _pill = pill.Owner };
        canvas.Owner.AddBehaviour(counter);
        return counter;
    }

    protected override void OnCreate()
    {
        if (instance is { IsAlive: true } first && first != this)
        {
            Owner.Destroy();
            return;
        }

        instance = this;
        Owner.KeepAcrossScenes();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnUpdate()
    {
        fpsText ??= Owner.GetBehaviour<Label>();
        if (!isActive)
        {
            Show("");
            return;
        }

        frames++;
        timeElapsed += Time.UnscaledDeltaTime;
        if (timeElapsed >= 1f)
        {
            fps = frames / timeElapsed;
            frames = 0;
            timeElapsed = 0f;
            Show(Format(fps));
        }
    }

    private void Show(string text)
    {
        if (fpsText is not null && fpsText.Text != text)
        {
            fpsText.Text = text;
        }

        _pill?.SetActive(text.Length > 0);
    }
}
