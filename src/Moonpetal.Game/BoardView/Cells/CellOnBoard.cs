using System.Globalization;
using System.Numerics;
using System.Text;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.BoardView;

/// <summary>
/// The tile of one board position: its data, its scene object and the tile's own motions. It
/// only shows and moves; the board engine decides. A "nouse" position holds one with data only.
/// </summary>
public sealed partial class CellOnBoard
{
    public const string iconName = "icon";
    public const string badgeName = "circleNumberAddTurn";
    public const string badgeTextName = "text";
    public const string countDownName = "textBombCountDown";
    public const string debugLabelName = "_txtDebug";

    public BoardManager? boardManager;

    /// <summary>The tile's scene object; absent at "nouse" positions.</summary>
    public GameObject? gameObject;

    /// <summary>Handle on the root object's position; absent at "nouse" positions.</summary>
    public CustomTransform transform = null!;

    /// <summary>The tile picture, child "icon"; absent at "nouse" positions.</summary>
    public SpriteRenderer spriteTile = null!;

    public int boardNumber;
    public CellData cellData = new();
    public SpriteRenderer? srCircleNumberAddTurn;
    public TextLabel? mrTextAddTurn;
    public TextLabel? textAddTurn;
    public TextLabel? mrTextBombCountDown;
    public TextLabel? textBombCountDown;
    /// <summary>
    /// True at rest, so a tile that has never moved counts as arrived. A fall sets it only after
    /// its last leg, not between legs.
    /// </summary>
    public bool isMoveToDestComplete = true;

    /// <summary>The board's fall in which this tile last got a path (0: none yet).</summary>
    internal int fallNumber;
    public List<Pos2Point> lstPath = [];
    private const int pathCapacity = 4;
    public TextLabel? textMesh;

    public CellType cellType => cellData.cellType;
    public int row => cellData.p.r;
    public int col => cellData.p.c;
    public bool isBooster => cellData.isBooster;
    public bool isRubikBooster => cellData.isRubikBooster;
    public bool isButterFly => cellData.isButterFly;
    public bool isQuestionmark => cellData.isQuestionmark;

    /// <summary>The root object's instance id; 0 for a position without one.</summary>
    public int InstId => gameObject?.InstanceId ?? 0;

    /// <summary>
    /// Compares the place only: board number, row and column. Two objects with different tile types
    /// still match if they stand for the same position.
    /// </summary>
    public bool IsSameCell(CellOnBoard? cell) =>
        cell is not null && cell.boardNumber == boardNumber && cell.row == row && cell.col == col;

    public static string ObjectName(int row, int col) =>
        string.Create(CultureInfo.InvariantCulture, $"cell_{row}_{col}");

    public void Setup(BoardManager? boardManager, GameObject go, CellData cellData, int boardNumber)
    {
        this.boardManager = boardManager;
        gameObject = go;
        this.cellData = cellData;
        this.boardNumber = boardNumber;
        transform = new CustomTransform(go.Transform);
        // Room for the legs of a usual fall, made with the tile rather than in its first fall.
        lstPath.Capacity = Math.Max(lstPath.Capacity, pathCapacity);
        spriteTile = go.Find(iconName)?.GetComponent<SpriteRenderer>()
                     ?? throw new InvalidOperationException("The cell template has no \"icon\" sprite.");
        var badge = go.Find(badgeName);
        srCircleNumberAddTurn = badge?.GetComponent<SpriteRenderer>();
        mrTextAddTurn = textAddTurn = badge?.Find(badgeTextName)?.GetComponent<TextLabel>();
        mrTextBombCountDown = textBombCountDown = go.Find(countDownName)?.GetComponent<TextLabel>();
        ShowCircleNumberAddTurnIfAny();
        ShowTextBombCountDownIfAny();
    }

    // ---- pictures ----

    public void UpdateCurrentSpriteUI()
    {
        UpdateDebugLabel();
        if (gameObject is null) return;
        if (cellData.cellType == CellType.empty)
        {
            HideMe();
            return;
        }
        // Most tiles land with the kind they fell with: the name and atlas lookups are only
        // made again when the kind, the atlas or the picture shown since has changed.
        var atlas = SingleInstance<AtlasManager>.Find(gameObject.Host);
        if (spriteTile.Sprite is { } shown && shown == shownSprite && atlas == shownAtlas
            && cellData.cellType == shownType && cellData.boosterType == shownBooster) return;
        spriteTile.Sprite = shownSprite = atlas?.GetTileSprite(cellData.cellType, cellData.boosterType);
        shownAtlas = atlas;
        shownType = cellData.cellType;
        shownBooster = cellData.boosterType;
    }

    // What the tile picture was last looked up for.
    private Sprite? shownSprite;
    private AtlasManager? shownAtlas;
    private CellType shownType;
    private BoosterType shownBooster;

    /// <summary>A falling tile shows its ordinary picture.</summary>
    public void UpdateCurrentSpriteUIFall() => UpdateCurrentSpriteUI();

    public void UpgradeToBooster(BoosterType boosterType)
    {
        ShowMe();
        cellData.boosterType = boosterType;
        boardManager?.NoteTileKind(cellData.cellType, boosterType);
        UpdateCurrentSpriteUI();
    }

    /// <summary>Makes a reused tile a new one entering the board.</summary>
    public void ChangeCellTypeAndPrepareFallDown(CellType cellType, BoosterType boosterType)
    {
        ShowMe();
        if (spriteTile is not null) spriteTile.Transform.LocalScale = Vector3.One;
        // Set before ChangeCellType, because that call redraws at once and the sprite name is
        // picked from both the cell type and the booster type.
        cellData.boosterType = boosterType;
        ChangeCellType(cellType);
    }

    // ---- selection and visibility ----

    public void SelectMe()
    {
        if (spriteTile is not null) spriteTile.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
    }

    /// <summary>
    /// Undoes the 1.2 scale of SelectMe. Swaps, booster flights and falls call it first, so a
    /// selected tile does not travel enlarged.
    /// </summary>
    public void DeSelectMe()
    {
        if (spriteTile is not null) spriteTile.Transform.LocalScale = Vector3.One;
    }

    public void HideMe()
    {
        spriteTile?.GameObject.SetActive(false);
        ShowCircleNumberAddTurn(false);
        ShowTextBombCountDown(false);
        UpdateDebugLabel();
    }

    /// <summary>
    /// Brings back the icon only. The badge and count-down that HideMe switched off return through
    /// their IfAny methods, which ChangeCellType runs for a non-empty type.
    /// </summary>
    public void ShowMe()
    {
        spriteTile?.GameObject.SetActive(true);
        UpdateDebugLabel();
    }

    /// <summary>
    /// A position without an icon counts as hidden too.
    /// </summary>
    public bool IsHideMe() => spriteTile is null || !spriteTile.GameObject.ActiveSelf;

    public void ShowCircleNumberAddTurnIfAny() => ShowCircleNumberAddTurn(cellData.additionalTurn > 0);

    public void ShowCircleNumberAddTurn(bool isShow)
    {
        if (srCircleNumberAddTurn is null) return;
        var go = srCircleNumberAddTurn.GameObject;
        if (go.ActiveSelf != isShow) go.SetActive(isShow);
        if (isShow && textAddTurn is not null) textAddTurn.Text = cellData.additionalTurn.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowTextBombCountDownIfAny() => ShowTextBombCountDown(cellData.isBombCountDown);

    /// <summary>From this many moves left the count-down number turns to the warning colour.</summary>
    public const int bombCountDownWarningFrom = 3;
    public static readonly Color bombCountDownWarningColor = Color.FromHex("#ff7a7a");
    private Color? bombCountDownColor;

    public void ShowTextBombCountDown(bool isShow)
    {
        // Tiles of a host that draws nothing come without one.
        if (textBombCountDown is null && isShow && gameObject is not null)
            mrTextBombCountDown = textBombCountDown = Templates.BoardTemplates.CountDown(gameObject.Transform);
        if (textBombCountDown is null) return;
        var go = textBombCountDown.GameObject;
        if (go.ActiveSelf != isShow) go.SetActive(isShow);
        if (!isShow) return;
        textBombCountDown.Text = cellData.bombCountDown.ToString(CultureInfo.InvariantCulture);
        bombCountDownColor ??= textBombCountDown.Color;
        textBombCountDown.Color = cellData.bombCountDown <= bombCountDownWarningFrom ? bombCountDownWarningColor : bombCountDownColor.Value;
    }

    private const float popInFrom = 0.2f, popInTime = 0.3f;

    /// <summary>The tile picture swells from small to its size: a cell that has just taken a place.</summary>
    public void PopIn()
    {
        if (gameObject is null) return;
        var tf = spriteTile.Transform;
        // Ends any scale tween still running on the icon, which would otherwise fight the new one.
        // Moves act on the root's transform, not the icon's, so a tile can pop in while it
        // travels.
        tf.KillTweens();
        tf.LocalScale = new Vector3(popInFrom, popInFrom, 1f);
        tf.ScaleTo(1f, popInTime).SetEase(Ease.OutBack);
    }

    private const float countDownPulseScale = 1.6f, countDownPulseTime = 0.35f;

    /// <summary>The count-down number swells and settles, so a tick is seen where it happens.</summary>
    public void PulseBombCountDown()
    {
        // Does nothing while the number is hidden, so a tile without a running count-down is left
        // alone.
        if (textBombCountDown is not { } label || !label.GameObject.ActiveSelf) return;
        var tf = label.Transform;
        tf.KillTweens();
        tf.LocalScale = new Vector3(countDownPulseScale, countDownPulseScale, 1f);
        tf.ScaleTo(1f, countDownPulseTime).SetEase(Ease.OutBack);
    }

    /// <summary>The tile, then its badge and the badge's number above it; the count-down just above the tile.</summary>
    public void UpdateTileSortOrder(int order)
    {
        if (spriteTile is null) return;
        spriteTile.SortingOrder = order;
        if (srCircleNumberAddTurn is not null)
        {
            // The badge takes the tile's mask setting so that a mask treats both alike. With order
            // 10 the tile is drawn at 10, the badge and the count-down at 11 and the badge's
            // number at 12.
            srCircleNumberAddTurn.MaskInteraction = spriteTile.MaskInteraction;
            srCircleNumberAddTurn.SortingOrder = order + 1;
            if (textAddTurn is not null) textAddTurn.SortingOrder = srCircleNumberAddTurn.SortingOrder + 1;
        }
        if (textBombCountDown is not null) textBombCountDown.SortingOrder = order + 1;
    }

    // ---- debug ----

    public void AddDebugComponent()
    {
        // The textMesh check makes repeated calls harmless: a tile gets one label at most.
        if (!GameConfig.me.isInDebugMode || gameObject is null || textMesh is not null) return;
        var go = new GameObject(debugLabelName, gameObject.Transform);
        go.Transform.LocalPosition = new Vector3(0, 0, -20);
        go.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        textMesh = go.AddComponent<TextLabel>();
        textMesh.Anchor = TextAnchor.MiddleCenter;
        textMesh.CharacterSize = 40f;
        textMesh.Color = new Color(1f, 0.92156863f, 0.015686275f, 1f);
        textMesh.SortingOrder = 30000;
        UpdateDebugLabel();
    }

    private void UpdateDebugLabel()
    {
        if (textMesh is null) return;
        // Shortens the enum name to fit over a tile: type01_butterfly reads 01_butterfly.
        textMesh.Text = cellData.cellType.ToString().Replace("type", "");
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("[ct:").Append(cellData.cellType).Append(']')
          .Append("[r:").Append(row).Append(']')
          .Append("[c:").Append(col).Append(']')
          .Append("[boardNumber:").Append(boardNumber).Append(']')
          .Append("[pos:").Append(gameObject is null ? "-" : transform.position.ToString()).Append(']');
        if (cellData.teleportEntry is not null) sb.Append("[tEntry:").Append(cellData.teleportEntry).Append(']');
        if (cellData.teleportExit is not null) sb.Append("[tExit:").Append(cellData.teleportExit).Append(']');
        if (cellData.isBooster) sb.Append("[booster:").Append(cellData.boosterType).Append(']');
        return sb.ToString();
    }
}
