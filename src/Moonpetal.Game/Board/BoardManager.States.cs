using Moonpetal.Engine;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services;
using Moonpetal.Game.Services.Localization;
using Moonpetal.Game.Templates;

namespace Moonpetal.Game.Board;

// The way back to ready, the popups of the board, the tutorial and the scene changes out of it.
public sealed partial class BoardManager
{
    public const string applicationIdentifier = "quest.moonpetal.game";

    /// <summary>The game's own store page, opened when the player rates: the one configured address, never one read from data.</summary>
    public const string rateUrl = "https://moonpetal.example/rate/" + applicationIdentifier;

    private const int startMatchPasses = 5;

    /// <summary>Start matches are changed away, tile by tile, in up to five passes.</summary>
    public void CheckMatchWhenStart()
    {
        for (var pass = 0; pass < startMatchPasses; pass++)
        {
            var changed = false;
            EnumeratorAllCell(cell =>
            {
                if (!IsNormalCellType(cell.cellType)) return false;
                if (GetAllMatchCell([cell], false).lstAllMatched.Count == 0) return false;
                Log.Write("===> CheckMatchWhenStart => has match");
                cell.ChangeCellType(GetBoardUI(cell.boardNumber).RandomCellType(cell.cellType));
                changed = true;
                return false;
            });
            if (!changed) return;
        }
    }

    // The checks that find nothing come back here one inside another within a frame, and tiles
    // only move between frames, so the outermost call puts them in place for the whole chain.
    private int readyCheckDepth;

    /// <summary>The end-of-cascade checks, in their fixed order; each either starts its effect or comes back here.</summary>
    public void CheckAndChangeToReadyState()
    {
        if (readyCheckDepth == 0) UpdateCellPosToCorrectPos();
        readyCheckDepth++;
        try
        {
            RunReadyChecks();
        }
        finally
        {
            readyCheckDepth--;
        }
    }

    private void RunReadyChecks()
    {
        if (CheckCatAtBottom() || ExploreAllBombHalf()) return;
        if (!isProcessedBonusTime)
        {
            if (!hasCheckCompleteTray)
            {
                CheckCompleteTray();
                return;
            }
            if (isUserSwapCell)
            {
                if (!hasCheckBombCountDown)
                {
                    CheckBombCountDown();
                    return;
                }
                if (!hasCheckSpread)
                {
                    CheckSpread();
                    return;
                }
                if (!hasCheckGhost)
                {
                    CheckGhost();
                    return;
                }
            }
            if (lstMachineWillMakeCandy.Count > 0)
            {
                CheckCompleteMachine();
                return;
            }
            if (totalMagicChargeWaitForProcess > 0)
            {
                ChangeToExecuteMagicChargeState();
                return;
            }
            if (CheckTutorial()) return;
        }
        ChangeToReadyState();
    }

    public void ChangeToReadyState()
    {
        // The end of a move (a spreading cell growing over a tile) can take the last move away
        // after the landing check found one: the player is never handed a board without a move.
        if (!isProcessedBonusTime && !IsReachGoal() && levelData.remainMoves > 0 && IsNoMoreMove())
        {
            ChangeToShuffleState();
            return;
        }
        hasCheckSpread = false;
        hasCheckGhost = false;
        stopCheckSpread = false;
        isUserSwapCell = false;
        hasCheckCompleteTray = false;
        hasCheckBombCountDown = false;
        totalShuffleWithoutMove = 0;
        if (IsReachGoal())
        {
            ChangeToWinState();
            return;
        }
        if (levelData.remainMoves <= 0)
        {
            ChangeToOutOfMoveState();
            return;
        }
        btnFreeCoin?.GameObject.SetActive(MyAdmob.me.hasVideoAds && !hasWatchVideoFreeCoin);
        roundCombo = 0;
        gameBoardState = GameBoardState.ready;
        CheckAutoPlay();
        currentTurn = currentTurn >= maxCurrentTurn ? 0 : currentTurn + 1;
        ResetHint();
        // A move that ended while the window was away waits paused for the player.
        if (!GameHost.Current.HasFocus && gameBoardState == GameBoardState.ready) ChangeToPauseState(showAd: false);
    }

    /// <summary>The level-task popup; closing it starts the level with a match check or the first fall.</summary>
    public void ChangeToLevelTaskState()
    {
        Log.Write("ChangeToLevelTaskState");
        gameBoardState = GameBoardState.levelTask;
        var popup = OpenBoardPopup(Defines.PrefabName.levelTask, () =>
        {
            hasWatchVideoWhenLose = false;
            hasWatchVideoFreeCoin = false;
            var result = GetAllMatchCell(ListCells(IsCellValidForStartMatchCheck), false);
            if (result.lstAllMatched.Count == 0) FallDownCellAfterExplore();
            else ExploreCell(result);
        });
        if (popup is null) return;
        ShowGoals(popup.GameObject.Find("Box/goals"));
        OpenPopup(popup);
    }

    /// <summary>The level's goals, one slot each, on the task popup.</summary>
    private void ShowGoals(GameObject? row)
    {
        var slots = row?.GetComponentsInChildren<LevelGoalOnBoard>(includeInactive: true) ?? [];
        for (var i = 0; i < slots.Count; i++)
        {
            slots[i].GameObject.SetActive(i < levelData.goals.Count);
            if (i < levelData.goals.Count) slots[i].InitMe(levelData.goals[i]);
        }
    }

    public void OnPauseClick()
    {
        if (gameBoardState == GameBoardState.ready) ChangeToPauseState();
    }

    /// <param name="showAd">False for the pause of a window that lost the focus: no ad greets the player's return.</param>
    public void ChangeToPauseState(bool showAd = true)
    {
        Log.Write("ChangeToPauseState");
        gameBoardState = GameBoardState.pause;
        var popup = OpenBoardPopup(Defines.PrefabName.levelPause, ChangeToReadyState);
        if (popup is null) return;
        var go = popup.GameObject;
        var btnMusic = go.Find("Box/btnMusic");
        var btnSound = go.Find("Box/btnSound");
        RefreshAudioButtons(btnMusic, btnSound);
        OnClick(btnMusic, () =>
        {
            AudioManager.me.SwapMusicVolume();
            RefreshAudioButtons(btnMusic, btnSound);
        });
        OnClick(btnSound, () =>
        {
            AudioManager.me.SwapSoundVolume();
            RefreshAudioButtons(btnMusic, btnSound);
        });
        OnClick(go.Find("Box/btnHelp"), () =>
        {
            HowToPlayScr.OpenMe(gameConfig.tfPopup, null);
        });
        OnClick(go.Find("Box/btnQuit"), () => popup.CloseWithoutTriggerEvent(ChangeToConfirmLeaveState));
        OnClick(go.Find("Box/btnRetry"), () => popup.CloseWithoutTriggerEvent(ChangeToConfirmLeaveState));
        if (showAd) MyAdmob.me.ShowInterstitialAds();
        OpenPopup(popup);
    }

    private static void RefreshAudioButtons(GameObject? btnMusic, GameObject? btnSound)
    {
        SetAudioButton(btnMusic, AudioManager.GetSpriteIconMusic(), AudioManager.GetTextMusicStatus());
        SetAudioButton(btnSound, AudioManager.GetSpriteIconSound(), AudioManager.GetTextSoundStatus());
    }

    private static void SetAudioButton(GameObject? button, string icon, string status)
    {
        if (button?.Find("Icon")?.GetComponent<Image>() is { } image)
        {
            // The music and sound icons live in the board atlas.
            image.Sprite = AtlasManager.IsAvailable ? AtlasManager.me.GetSprite(icon) : null;
            image.Enabled = image.Sprite is not null;
        }
        if (button?.Find("Text")?.GetComponent<Text>() is { } text) text.Value = status;
    }

    public void ChangeToConfirmLeaveState()
    {
        Log.Write("ChangeToConfirmLeaveState");
        gameBoardState = GameBoardState.confirmLeaveState;
        var popup = OpenBoardPopup(Defines.PrefabName.confirmLeave, ChangeToReadyState);
        if (popup is null) return;
        OnClick(popup.GameObject.Find("Box/btnQuit"), () => popup.CloseWithoutTriggerEvent(BackToMap));
        OnClick(popup.GameObject.Find("Box/btnRetry"), () => popup.CloseWithoutTriggerEvent(RestartLevel));
        MyAdmob.me.ShowInterstitialAds();
        OpenPopup(popup);
    }

    /// <summary>
    /// Asked on the seventh win of a player who has not rated. Five stars send the player to the
    /// store page, one star is thanked for without it; either marks the player as rated and wins again.
    /// </summary>
    public void ChangeToRateState()
    {
        Log.Write("ChangeToRateState");
        UserData.me.totalWinLevelToRate = 0;
        gameBoardState = GameBoardState.rate;
        var popup = OpenBoardPopup(Defines.PrefabName.rateGame, ChangeToReadyState);
        if (popup is null) return;
        OnClick(popup.GameObject.Find("Box/btn1Star"), () => popup.CloseWithoutTriggerEvent(ThankForRating));
        OnClick(popup.GameObject.Find("Box/btn5Star"), () => popup.CloseWithoutTriggerEvent(() =>
        {
            GoToRate();
            ChangeToReadyState();
        }));
        OpenPopup(popup);
    }

    /// <summary>The player chose to rate: the store page opens (the one configured address) and they are not asked again.</summary>
    public void GoToRate()
    {
        Log.Write("GoToRate:" + applicationIdentifier);
        Application.OpenURL(rateUrl);
        UserData.me.UserRate();
    }

    // Sending an unhappy player to the store helps nobody: thank them, and do not ask again.
    private void ThankForRating()
    {
        UserData.me.UserRate();
        var lm = LocalizationManager.Instance;
        if (MessageBox.CreateMessageBox(gameConfig.tfPopup, lm.Resolve("rate.thanks.title"), lm.Resolve("rate.thanks.text"), lm.Resolve("common.ok"),
                ChangeToReadyState, ChangeToReadyState) is null)
            ChangeToReadyState();
    }

    /// <summary>Once per scene: on level 1 the how-to-play pages open as the tutorial.</summary>
    public bool CheckTutorial()
    {
        if (isDoneTutorial) return false;
        isDoneTutorial = true;
        if (selectedLevel != 1) return false;
        ShowTutorial();
        return true;
    }

    public void ShowTutorial()
    {
        gameBoardState = GameBoardState.showingTutorial;
        if (HowToPlayScr.OpenMeForTutorial(gameConfig.tfPopup, 1, ChangeToReadyState) is null) ChangeToReadyState();
    }

    public void RestartLevel()
    {
        Log.Write("===> RestartLevel");
        SceneManager.LoadScene(Scenes.BoardScene.name);
    }

    public void BackToMap()
    {
        Log.Write("BackToMap");
        MyAdmob.me.HideBannerAds();
        if (ChangeScreenScr.instance is { } curtain) curtain.ChangeScene(Scenes.MapScene.name);
        else SceneManager.LoadScene(Scenes.MapScene.name);
    }

    public void NextLevel()
    {
        Log.Write("===> NextLevel");
        selectedLevel = UserData.me.lastUnlockMapNode;
        SceneManager.LoadScene(Scenes.BoardScene.name);
    }

    // A level file that cannot be read never becomes a broken board: the player is told and goes back.
    private void ShowLevelLoadFault(LevelLoadResult failed)
    {
        gameBoardState = GameBoardState.gameOver;
        // No level, no goals, moves or boosters: their empty slots would only stand behind the message.
        canvasBackground?.Find("TopContent")?.SetActive(false);
        canvasBackground?.Find("BottomContent")?.SetActive(false);
        var lm = LocalizationManager.Instance;
        var text = lm.ResolveFormat("board.loadFault", selectedLevel);
        Log.Error(failed.Message);
        if (MessageBox.CreateMessageBox(gameConfig.tfPopup, lm.Resolve("board.loadFault.title"), text, lm.Resolve("common.ok"), BackToMap, BackToMap) is null)
            BackToMap();
    }

    /// <summary>A board popup from its template (not cached) on the popup layer, with the standard behaviour.</summary>
    private PopupScr? OpenBoardPopup(string name, Action onClose)
    {
        var go = ResourceManager.me.InstancePopupImmedialyWithoutCache(name);
        if (go is null)
        {
            Log.Error("Can not open popup:" + name);
            onClose();
            return null;
        }
        go.Transform.SetParent(gameConfig.tfPopup, false);
        var popup = go.GetComponent<PopupScr>() ?? go.AddComponent<PopupScr>();
        popup.onClose = onClose;
        go.SetActive(false);
        return popup;
    }

    private static void OpenPopup(PopupScr popup) => popup.Open(popup.GameObject.GetComponent<RectTransform>()!);

    private static void OnClick(GameObject? button, Action action) => button?.GetComponent<Button>()?.OnClick.AddListener(action);
}
