/*
 * Runs the end of a level on the board's state machine: gameBoardState is set first, then
 * coroutines and popup callbacks carry control onward. A win can enter its state more than once,
 * and isProcessedBonusTime separates the entry that starts the bonus time from later ones; the win
 * popup opens only once no booster is left. Running out of moves opens a popup whose buttons lead
 * to a purchase and back to play, to a video for gold and back to the same popup, or, on closing,
 * to the loss. The free coin button pays gold during play without changing the state.
 */
using System.Collections;
using System.Numerics;
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Time;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Board;

// The three ways a level ends: the win with its bonus time, running out of moves, and the loss.
public sealed partial class BoardManager
{
    public Button? btnFreeCoin;
    public bool hasWatchVideoFreeCoin;
    /// <summary>
    /// Set when the out-of-moves video pays its gold; from then on that popup hides its video
    /// button.
    /// </summary>
    public bool hasWatchVideoWhenLose;

    private const float endPopupDelay = 1.2f;
    private const int rateAfterWins = 5;
    public const string noVideoText = "There is no video right now, please try again later";
    private const string coinIcon = "coin_2";

    /// <summary>
    /// The first entry normally starts the bonus time behind its big text. An entry after that
    /// skips text and delay, and the coroutine looks again for boosters that are still on the
    /// board.
    /// </summary>
    public void ChangeToWinState()
    {
        Log.Write("ChangeToWinState");
        gameBoardState = GameBoardState.win;
        UserData.me.WinLevel(selectedLevel, startAchieve);
        // Every entry into the win state, so the score kept is the one after the bonus time.
        UserData.me.RecordScore(selectedLevel, totalScore);
        WitchChangeToBonusTime();
        if (isProcessedBonusTime)
        {
            StartCoroutine(WaitForShowWinPopup(false));
            return;
        }
        var profile = UserData.me;
        if (!profile.isRated)
        {
            // The comparison is strict: at a count of 5 the bonus time still starts, at 6 the rate
            // state comes instead. That exit leaves isProcessedBonusTime false, so a later entry
            // can still start the bonus time.
            if (profile.totalWinLevelToRate > rateAfterWins)
            {
                ChangeToRateState();
                return;
            }
            profile.UserWinLevel();
        }
        AudioManager.me.PlaySound(SoundName.wordBonusTime);
        bigTextBonusTime?.ShowMeAndAutoHide();
        isProcessedBonusTime = true;
        StartCoroutine(WaitForShowWinPopup(true));
    }

    /// <summary>The bonus time: moves left become rockets one spark at a time, then every booster goes off.</summary>
    public IEnumerator WaitForShowWinPopup(bool hasBigText)
    {
        if (hasBigText) yield return new WaitForSeconds(endPopupDelay);
        // Read once before the loop, because each landing spark lowers remainMoves. With 5 moves
        // and 3 suitable tiles, three rockets are made, the loop breaks and 2 moves stay unspent.
        var moves = levelData.remainMoves;
        if (moves > 0)
        {
            var candidates = GetListCellForUpgradeToBooster();
            for (var i = 0; i < moves; i++)
            {
                if (TakeRandomCellAndRemoteFromList(candidates) is not { } tile) break;
                // Declared inside the loop so each spark has its own flag; the wait below holds
                // the next spark back until this one has landed and its move is deducted.
                var arrived = false;
                var from = txtMoves?.Transform.Position ?? Vector3.Zero;
                var to = tile.transform.position;
                BonusWinFxMoveScr.CreateFx(gameConfig.tfFxContainer, new Vector3(from.X, from.Y, to.Z), to, () =>
                {
                    tile.UpgradeToBooster(GetRandomBoosterHorizalVertical());
                    levelData.DeductRemainTurn(1);
                    UpdateRemainTurnUI();
                    arrived = true;
                });
                while (!arrived) yield return null;
            }
        }

        var boosters = GetAllBoosterOnBoard();
        // The only way to the win popup. With boosters left, the coroutine ends after ExploreCell,
        // and the popup depends on the win state being entered again.
        if (boosters.Count == 0)
        {
            ShowWinPopup();
            yield break;
        }
        foreach (var board in lstBoardUI)
            board.boardData.lstAvalibleCellType = [CellType.type01, CellType.type02, CellType.type03, CellType.type04, CellType.type05, CellType.type06];
        var result = new MatchedCellResult();
        // The boosters are both the starting cells of the chain and part of the matched cells, so
        // they are in the result before the chain is gathered.
        result.lstAllMatched.AddRange(boosters);
        var all = result.lstAllMatched;
        var groups = result.lstMatchedBooster;
        GetAllMatchCell_ProcessBooster(0, ref all, ref groups, boosters);
        ExploreCell(result);
    }

    /// <summary>How much faster the bonus time runs once the player asks it to hurry.</summary>
    public const float bonusHurryScale = 4f;

    // A click, Space or Enter during the bonus time plays the rest of it faster: every step keeps
    // its order and nothing of the rules waits on time, so the score is the same.
    private void ProcessBonusHurry()
    {
        // The && binds first: input is ignored before the bonus time, and in the win state while a
        // popup is open. In other states during the bonus time a popup does not block it.
        if (!isProcessedBonusTime || gameBoardState == GameBoardState.win && HasPopup()) return;
        // Multiplies the board's own timeScale, not the engine's current one, so repeated clicks
        // do not add up: a base of 1 gives 4 however often the player presses.
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return))
            Engine.Time.Time.timeScale = timeScale * bonusHurryScale;
    }

    public void ShowWinPopup()
    {
        // Ends any hurry, so the popup and what follows run at the board's normal speed.
        Engine.Time.Time.timeScale = timeScale;
        MyAdmob.me.ShowInterstitialAds();
        AudioManager.me.PlayLevelWinMusic();
        LevelWinScr.OpenMeAsPopup(totalScore, startAchieve, gameConfig.tfPopup, NextLevel, BackToMap);
    }

    public void ChangeToLoseState()
    {
        Log.Write("ChangeToLoseState");
        gameBoardState = GameBoardState.lose;
        bigTextNoMoreMove?.ShowMeAndAutoHide();
        StartCoroutine(WaitForShowLosePopup());
    }

    public IEnumerator WaitForShowLosePopup()
    {
        yield return new WaitForSeconds(endPopupDelay);
        MyAdmob.me.ShowInterstitialAds();
        AudioManager.me.PlayLevelFailMusic();
        LevelLoseScr.OpenMeAsPopup(totalScore, gameConfig.tfPopup, RestartLevel, BackToMap);
    }

    public void ChangeToOutOfMoveState()
    {
        Log.Write($"Out of move, remain turn:{levelData.remainMoves}");
        gameBoardState = GameBoardState.outOfMove;
        // The callback given here turns closing the popup into a loss. The buy and video buttons
        // therefore close it with CloseWithoutTriggerEvent and pass their own next step.
        var popup = OpenBoardPopup(Defines.PrefabName.outOfMove, () =>
        {
            Log.Write("Close");
            ChangeToLoseState();
        });
        if (popup is null) return;
        if (popup.GameObject.Find("Box/btnBuyMove/Text")?.GetComponent<Text>() is { } price) price.Value = Num(gameConfig.shopInfo.priceBuyMove);
        popup.GameObject.Find("Box/btnBuyMove")?.GetComponent<Button>()?.OnClick.AddListener(() =>
        {
            Log.Write("btnBuyMove");
            popup.CloseWithoutTriggerEvent(OutOfMove_BuyMove);
        });
        var btnWatchVideo = popup.GameObject.Find("Box/btnWatchVideo");
        if (hasWatchVideoWhenLose) btnWatchVideo?.SetActive(false);
        else
            btnWatchVideo?.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                Log.Write("btnWatchVideo");
                popup.CloseWithoutTriggerEvent(OutOfMove_WatchVideo);
            });
        MyAdmob.me.ShowInterstitialAds();
        OpenPopup(popup);
    }

    public void OutOfMove_BuyMove()
    {
        var profile = UserData.me;
        var price = gameConfig.shopInfo.priceBuyMove;
        // Gold equal to the price is enough. With too little, nothing is spent and the popup,
        // already closed by the button, is opened again.
        if (profile.gold < price)
        {
            ChangeToOutOfMoveState();
            return;
        }
        profile.UseGold(price);
        // Moves are added before the ready state is entered, so the board resumes with turns to
        // play.
        AddMove(gameConfig.shopInfo.moveAddWhenBuyOutOfMove);
        ChangeToReadyState();
    }

    /// <summary>
    /// The video pays gold, not moves. Reward, second callback and the no-video message all lead
    /// back to the out-of-moves state, since the popup is already closed and the player must still
    /// buy or give up.
    /// </summary>
    public void OutOfMove_WatchVideo()
    {
        var shown = MyAdmob.me.ShowVideoAds(() =>
        {
            Log.Write("===> OutOfMove_WatchVideo Complete");
            var bonus = gameConfig.shopInfo.bonusGoldWatchVideo;
            UserData.me.AddGold(bonus);
            hasWatchVideoWhenLose = true;
            FxGetRewardScr.CreateFxAutoDestroy(ChangeToOutOfMoveState, gameConfig.tfPopup, coinIcon, "x", Num(bonus), RewardNames.Key(bonus, BoosterType.notSet));
        }, ChangeToOutOfMoveState);
        if (!shown) MessageBox.CreateMessageBox(gameConfig.tfPopup, "Info", noVideoText, "", ChangeToOutOfMoveState, null);
    }

    public void InitButtonFreeCoin()
    {
        btnFreeCoin = canvasBackground?.Find("TopContent/levelInfoContainer/freeCoin")?.GetComponent<Button>();
        if (btnFreeCoin is null) return;
        // Cleared first so that a repeated call does not leave two listeners, which would start
        // two videos on one press.
        btnFreeCoin.OnClick.RemoveAllListeners();
        btnFreeCoin.OnClick.AddListener(ViewAdsGetCoin);
    }

    public void ViewAdsGetCoin()
    {
        // Presses count only in the ready state, so a video cannot start in the middle of a wave
        // or at the end of the level.
        if (gameBoardState != GameBoardState.ready) return;
        Log.Write("ViewAdsGetCoin");
        var shown = MyAdmob.me.ShowVideoAds(() =>
        {
            Log.Write("===> ViewAdsGetCoin Complete");
            var bonus = gameConfig.shopInfo.bonusGoldWatchVideo;
            UserData.me.AddGold(bonus);
            FxGetRewardScr.CreateFxAutoDestroy(null, gameConfig.tfPopup, coinIcon, "x", Num(bonus), RewardNames.Key(bonus, BoosterType.notSet));
            hasWatchVideoFreeCoin = true;
            btnFreeCoin?.GameObject.SetActive(false);
        });
        if (!shown) MessageBox.CreateMessageBoxInfo(noVideoText + ".");
    }
}
