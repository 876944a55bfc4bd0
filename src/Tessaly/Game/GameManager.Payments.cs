/*
 * Sells take-backs, best moves, estimates and variation replays. A button handler checks the
 * listening state, then Offer either spends gold at once or opens a window with gold and advert as
 * choices; variations have a window of their own and cost gold or nothing. Gold payments meet in
 * OnCommonPayGoldDone, advert rewards in Reward, and the help itself is then carried out by the
 * current game state.
 */
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Foundation.Popups;
using Tessaly.Game.States;
using Tessaly.Net;
using Tessaly.Rules;
using Tessaly.Services.Adverts;
using Tessaly.Services.Gold;
using Tessaly.Wire;
using static Tessaly.Services.Gold.Purchase;

namespace Tessaly.Game;

// The engine's help, which is paid for with gold or by watching an advert.
public sealed partial class GameManager
{
    /// <summary>
    /// A configured price of -1 skips the payment call for variations. A price of 0 would still go
    /// to the server as a spend of nothing.
    /// </summary>
    private const int Free = -1;

    /// <summary>
    /// True only while OnCommonPayGoldDone waits for the server; IsPaymentPending combines it with
    /// a running advert.
    /// </summary>
    private bool spendingGold;

    /// <summary>The server has not answered a payment yet, or an advert is running in its place.</summary>
    public bool IsPaymentPending => spendingGold || ProxyAds.Instance.IsRewardPending;

    private static int VariationPrice => GlobalServerConfig.Instance.config.goldForVariation;

    /// <summary>
    /// A click is ignored while no state is listening. A state that cannot take back yet gets an
    /// explanation instead of an offer.
    /// </summary>
    public void OnClickMoveBackButton()
    {
        if (Listening is not { } state)
            return;
        if (state.CanMoveBack())
            Offer(Words.Of("want_move_back"), GOLD_CONSUME_FOR_MOVEBACK, OnPayGoldDoneMoveBack, OnPayAdDoneMoveBack);
        else
            ShowAlert(Words.Of("need_drop_first"));
    }

    /// <summary>Asks for the best moves or, while their variations are kept, opens or leaves a replay.</summary>
    public void OnClickQueryNextPosButton()
    {
        // The order matters: a running replay handles the click first, then variations that are
        // still kept open their window, and only otherwise is a new query offered. A null or
        // STONE.space answer from CanQueryNextPos means that there is nothing to ask for.
        if (Listening is StateVariation replay)
            replay.DrawVariation();
        else if (Listening is { } state && queryVariation.HasPvArray())
            OnVariationRequested(state);
        else if (Listening?.CanQueryNextPos() is { } color and not STONE.space)
            Offer(QueryQuestion(color), GOLD_CONSUME_FOR_QUERYNEXTPOS, OnPayGoldDoneQueryNextPos, OnPayAdDoneQueryNextPos);
    }

    public void OnClickMidCountingButton()
    {
        string question = Words.Of("want_mid_counting");
        if (Listening is not null)
            Offer(question, GOLD_CONSUME_FOR_MIDCOUNTING, OnPayGoldDoneMidCounting, OnPayAdDoneMidCounting);
    }

    public void OnClickRemoveBannerButton()
    {
        ProxyAds.Instance.HideBanner();
        controls.removeBannerBtn.Active = false;
    }

    private static string QueryQuestion(STONE color) =>
        Words.Format("want_query_next", ResultWording.ColorName(color))
        + (VariationPrice == Free ? $"\n({Words.Of("free_variation")})" : "");

    /// <summary>
    /// The advert limit is checked right before showing; when the check fails, no advert runs and
    /// the reward callback is not handed on.
    /// </summary>
    private static void WatchAdvert(RewardAdDone onReward)
    {
        if (AdsControl.CheckLimitAd())
            ProxyAds.Instance.ShowRewardedAd(onReward);
    }

    /// <summary>
    /// The price is only shown on the button. The amount spent is set inside the payGold method, so
    /// the two must be kept equal.
    /// </summary>
    private void Offer(string question, int price, Func<Task> payGold, PopupBase.ActionCallback payAdvert)
    {
        SaveData.LoadOption();
        // The options are loaded anew for each offer. With automatic gold on, neither the question
        // nor the advert choice appears.
        if (SaveData.AutoGoldEnable)
        {
            payGold().Forget();
            return;
        }

        var window = AskBelowBoard(question, () => payGold().Forget());
        window.SetAction1Text(Words.Format("by_using_gold", price));
        window.SetAction2Callback(Words.Of("by_using_ad"), payAdvert);
    }

    /// <summary>
    /// Current is read after the payment, so the help goes to the state that holds then, and to
    /// none if there is none. The two methods below work the same way.
    /// </summary>
    private async Task OnPayGoldDoneMoveBack()
    {
        if (await OnCommonPayGoldDone(STATE_PLAYER_TURN, Protocol.CG_MB, GOLD_CONSUME_FOR_MOVEBACK))
            Current?.MoveBack();
    }

    private async Task OnPayGoldDoneQueryNextPos()
    {
        if (await OnCommonPayGoldDone(STATE_PLAYER_TURN, Protocol.CG_QY, GOLD_CONSUME_FOR_QUERYNEXTPOS))
            Current?.QueryNextPos();
    }

    private async Task OnPayGoldDoneMidCounting()
    {
        if (await OnCommonPayGoldDone(STATE_PLAYER_TURN, Protocol.CG_CT, GOLD_CONSUME_FOR_MIDCOUNTING))
            Current?.MidCounting();
    }

    /// <summary>
    /// Goes straight to the advert, without the trial spend that the two engine requests below make
    /// first.
    /// </summary>
    private void OnPayAdDoneMoveBack() => WatchAdvert(OnRewardAdDoneForMoveBack);

    private void OnPayAdDoneQueryNextPos() => WatchAdvertIfSold(Protocol.CG_QY, OnRewardAdDoneForQueryNextPos).Forget();

    private void OnPayAdDoneMidCounting() => WatchAdvertIfSold(Protocol.CG_CT, OnRewardAdDoneForMidCounting).Forget();

    /// <summary>
    /// Asks the server first whether it would sell the help, by a spend of nothing: a server whose engine cannot play
    /// refuses it, and no advert is watched for help that cannot come.
    /// </summary>
    private async Task WatchAdvertIfSold(string protocol, RewardAdDone onReward)
    {
        if (await OnCommonPayGoldDone(STATE_PLAYER_TURN, protocol, 0))
            WatchAdvert(onReward);
    }

    private void OnRewardAdDoneForMoveBack() => Reward("OK to move back", state => state.MoveBack(), Protocol.AD_MB);

    private void OnRewardAdDoneForQueryNextPos() =>
        Reward("OK to ask next position", state => state.QueryNextPos(), Protocol.AD_QY);

    private void OnRewardAdDoneForMidCounting() => Reward("OK to mid count", state => state.MidCounting(), Protocol.AD_CT);

    /// <summary>
    /// The help is skipped if the game was destroyed or has no state by the time the advert ends.
    /// The advert index, the trade of 0 gold and the watch count are updated even then.
    /// </summary>
    private void Reward(string logLine, Func<IGameState, bool> action, string tradeCmd)
    {
        MyDebug.Log(logLine);
        if (!IsDestroyed && Current is { } state)
            action(state);
        ProxyAds.Instance.SetNextRewardAdIndex();
        new Purchase().consumeGold(tradeCmd, 0);
        AdsControl.IncWatchingAdCount();
    }

    private void OnVariationRequested(IGameState state)
    {
        bool free = VariationPrice == Free;
        string questionKey = free ? "want_query_variation_withoutgold" : "want_query_variation";
        var window = Own(PopupFactory.CreateQueryPopupWindow(Words.Format(questionKey, VariationPrice)));

        Action<string?, PopupBase.ActionCallback?>[] choices =
            [window.SetAction11Callback, window.SetAction12Callback, window.SetAction13Callback];
        // Empty slots get no button, and the others keep their number: with slots 0 and 2 filled,
        // the first and third buttons appear, labelled 1 and 3.
        foreach (var (slot, setChoice) in choices.Index().Where(choice => queryVariation.pvArray[choice.Index] is not null))
            setChoice(Words.Format("ai_best_drop", slot + 1), () => Replay(slot).Forget());
        window.ShowWindow(PopupBase.Position.bottom, PopupBase.Width.full);

        async Task Replay(int slot)
        {
            // The clock may run out while the server takes the gold.
            if ((free || await ConsumeVariation()) && Current == state)
            {
                queryVariation.selected = slot;
                state.DrawVariation();
            }
        }
    }

    private Task<bool> ConsumeVariation() => OnCommonPayGoldDone(STATE_PLAYER_TURN, Protocol.CG_PV, VariationPrice);

    /// <summary>Has the server take the gold. A failure is shown to the player.</summary>
    private async Task<bool> OnCommonPayGoldDone(string allowedStateName, string protocol, int consumeGold)
    {
        // The state is checked here again because the question may be answered after the game has
        // moved on. Review and fake play always pass; beyond them only the named state does, which
        // is the player's turn for each caller here.
        if (CurrentStateName is not (STATE_GAME_REVIEW or STATE_FAKE_PLAY) && CurrentStateName != allowedStateName)
            return Refuse(Words.Of("error"));
        // Spares a request when the local amount is too small; the server still has to accept the
        // spend.
        if (!haveEnoughLocalGold(consumeGold))
            return Refuse(Words.Of("not_enough_gold"));

        // Set before the wait and cleared in the finally block, so a failed payment cannot leave
        // the game marked as pending.
        spendingGold = true;
        try
        {
            await WhileAlive(ConnManager.Instance.SpendGoldAsync(protocol, consumeGold));
            controls.updateGoldAmount();
            return true;
        }
        catch (Exception failure)
        {
            // Whatever fails in the block above ends here as a message and a false result, so
            // callers test the result and need no catch of their own.
            return Refuse(Words.OfFailure(failure));
        }
        finally
        {
            spendingGold = false;
        }
    }

    /// <summary>
    /// Returns false in each case, which lets a payment check show its reason and give up in one
    /// statement.
    /// </summary>
    private bool Refuse(string reason)
    {
        ShowAlert(reason);
        return false;
    }
}
