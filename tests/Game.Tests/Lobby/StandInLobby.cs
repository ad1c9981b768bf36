using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

namespace Quorvel.Tests.Lobby;

/// <summary>
/// The part of a lobby that the reward popups fly to, for tests: a saga map object holding a coin bar, a heart
/// bar and a play button on a canvas under the popups. The coin bar counts up as the lobby's does: the running
/// value grows by each step and shows truncated, the first step pops the bar to 1.1 and the end step shows the
/// end value and scales it back to 1. The map's own bookkeeping (levels, walk) stays off.
/// </summary>
public static class StandInLobby
{
    public static readonly Vector2 CoinBarPosition = new(-300f, 860f);
    public static readonly Vector2 HeartBarPosition = new(300f, 860f);
    public static readonly Vector2 PlayButtonPosition = new(0f, -760f);

    public static SagaLevels.LevelsLoader Build(int shownCoins, string? background = null)
    {
        var canvas = Ui.CreateCanvas("Lobby Canvas", 0);
        if (background is not null)
        {
            Ui.CreateImage(canvas.Owner, "Map", background).RectTransform.Stretch();
        }

        var coinBar = Bar(canvas.Owner, "CoinBar", ArtNames.Icon("Coins"), CoinBarPosition, shownCoins).AddBehaviour<StandInCoinBar>();
        coinBar.Bind(shownCoins);
        var heartBar = Bar(canvas.Owner, "HeartBar", ArtNames.Icon("Hearts"), HeartBarPosition, 5).AddBehaviour<StandInHeartBar>();
        var play = Ui.CreateImage(canvas.Owner, "PlayButton", ArtNames.Button("Green"), new Vector2(520f, 170f));
        play.Type = ImageType.Sliced;
        play.RectTransform.AnchoredPosition = PlayButtonPosition;
        var playIcon = Ui.CreateImage(play.Owner, "PlayIcon", ArtNames.Icon("Play"), new Vector2(110f, 110f));
        playIcon.RectTransform.AnchoredPosition = new Vector2(-150f, 6f);
        Ui.CreateLabel(play.Owner, "Text", "Level 4", 64f, new Vector2(300f, 100f), Color.White).RectTransform.AnchoredPosition = new Vector2(50f, 6f);

        var map = new SceneObject("Saga Map").AddBehaviour<SagaLevels.LevelsLoader>();
        map.Enabled = false;
        map.coinBar = coinBar;
        map.healthBar = heartBar;
        map.playButtonIcon = playIcon.Owner;
        return map;
    }

    private static SceneObject Bar(SceneObject parent, string name, string icon, Vector2 position, int value)
    {
        var pill = Ui.CreateImage(parent, name, ArtNames.PanelPill, new Vector2(340f, 100f));
        pill.Type = ImageType.Sliced;
        pill.RectTransform.AnchoredPosition = position;
        var picture = Ui.CreateImage(pill.Owner, "Icon", icon, new Vector2(120f, 120f));
        picture.RectTransform.AnchoredPosition = new Vector2(-150f, 0f);
        var text = Ui.CreateLabel(pill.Owner, "Value", value.ToString(System.Globalization.CultureInfo.InvariantCulture), 60f, new Vector2(220f, 90f), Color.White);
        text.RectTransform.AnchoredPosition = new Vector2(40f, 2f);
        return pill.Owner;
    }
}

public sealed class StandInCoinBar : Behaviour, ICoinBar
{
    private bool _start = true;

    public Label Text => Owner.Find("Value")!.GetBehaviour<Label>()!;

    public SceneObject Icon => Owner.Find("Icon")!;

    public float currentValue { get; set; }

    /// <summary>Every count-up step, as it came.</summary>
    public List<(bool End, float Addon, int EndValue, double At)> Steps { get; } = [];

    public void Bind(int value)
    {
        currentValue = value;
        Text.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public SceneObject? GetIcon() => Icon;

    public void UpdateCoin(bool endStatus, float Addon, int endValue)
    {
        Steps.Add((endStatus, Addon, endValue, Time.Time));
        currentValue += Addon;
        Text.Text = ((int)currentValue).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (endStatus)
        {
            Pop(1f);
            Text.Text = endValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _start = true;
        }
        else if (_start)
        {
            _start = false;
            Pop(1.1f);
        }
    }

    private void Pop(float scale)
    {
        Icon.ScaleTo(scale, 0.2f).SetLink(Icon);
        Text.Owner.ScaleTo(scale, 0.2f).SetLink(Text.Owner);
    }
}

public sealed class StandInHeartBar : Behaviour, IGoodsBar
{
    public SceneObject? GetIcon() => Owner.Find("Icon");
}
