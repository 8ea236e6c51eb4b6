// One skin of the ball shop: picture, name and either its price (buy), a select button (owned) or the
// in-use mark with a bright frame round the card. Buying does not select, but it is celebrated (sound, a pop
// and a burst of stars); both acts broadcast the ball-change event, which re-renders the list.
using System.Globalization;
using Rebound.Engine;
using Rebound.Engine.UI;
using tavo.uiframework;

public class BallShopListItem : Component, IListItem
{
    public const string TemplatePath = "Prefabs/BallShopItem";
    /// <summary>Size along the scroll direction (height) and across it (width).</summary>
    public const float Length = 450f, CrossLength = 360f;

    public Text ballNameText = null!;
    public Image ballIconImg = null!;
    public Text ballPieceText = null!;
    public Button ballBuyBtn = null!;
    /// <summary>Selects an owned skin.</summary>
    public Button haveBuyObj = null!;
    public SceneObject isUsingObj = null!;
    /// <summary>The bright frame round the card of the skin in use.</summary>
    public SceneObject usingFrame = null!;

    /// <summary>The list entry shown: entry i is skin i + 1.</summary>
    public ListData? listData { get; set; }
    public bool isInPool { get; set; }

    public SceneObject GetSceneObj() => SceneObject;

    public int Skin => (listData?.index ?? 0) + 1;

    public void BlindUI()
    {
        if (listData == null) return;
        int skin = Skin;
        int price = BallShopCatalog.Price(skin);
        ballNameText.Bind(() => BallShopCatalog.Name(Skin));
        ballIconImg.Sprite = ImageManager.Instance?.GetSpriteByBallIndex(skin);
        ballPieceText.Content = price.ToString(CultureInfo.InvariantCulture);

        isUsingObj.SetActive(false);
        usingFrame.SetActive(false);
        haveBuyObj.SceneObject.SetActive(false);
        ballBuyBtn.SceneObject.SetActive(false);

        var player = PlayerDataManager.Instance;
        if (player.isPlayerHaveBall(skin))
        {
            if (skin == player.currUseBall)
            {
                isUsingObj.SetActive(true);
                usingFrame.SetActive(true);
                return;
            }
            haveBuyObj.SceneObject.SetActive(true);
            haveBuyObj.OnClick.RemoveAllListeners();
            haveBuyObj.OnClick.AddListener(() =>
            {
                PlayerDataManager.Instance.currUseBall = skin;
                ScreenKit.Click();
            });
            return;
        }

        ballBuyBtn.SceneObject.SetActive(true);
        ballBuyBtn.OnClick.RemoveAllListeners();
        ballBuyBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            var p = PlayerDataManager.Instance;
            if (!p.BuyBall(skin, price)) return;
            SkinCelebration.Play(ballIconImg);
        });
    }
}
