using System.Numerics;
using System.Runtime.InteropServices;
using Moonpetal.Engine.Tweens;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.BoardView;

public sealed partial class CellOnBoard
{
    private GameConfig config => gameObject is { } go ? GameConfig.Of(go.Host) : GameConfig.me;

    // ---- swaps ----

    // Completions made once per tile: a tile swaps and merges many times a level.
    private Action? onArrived, onMergeArrived;

    public void StartMoveToDestSwapCell(Vector3 destPos)
    {
        DeSelectMe();
        isMoveToDestComplete = false;
        transform.transform.MoveTo(destPos, config.swapCellSpeed, onArrived ??= () => isMoveToDestComplete = true);
    }

    /// <summary>A blocked swap: there and back, twice the swap time.</summary>
    public void StartMoveToDestSwapCellAndAutoBack(Vector3 destPos)
    {
        var start = transform.position;
        DeSelectMe();
        isMoveToDestComplete = false;
        var tf = transform.transform;
        var duration = config.swapCellSpeed;
        tf.MoveTo(destPos, duration).OnComplete(() =>
            tf.MoveTo(start, duration).OnComplete(() => isMoveToDestComplete = true));
    }

    /// <summary>Flies into the root cell of a booster being made; the last piece to arrive makes the booster.</summary>
    /// <param name="pace">The share of the usual time the flight takes (a long cascade hurries).</param>
    public void StartMoveToDestCreateBooster(MatchedCreateBoosterData boosterData, Action<MatchedCreateBoosterData>? onDone, float pace = 1f)
    {
        var start = transform.position;
        var dest = boosterData.rootCell?.transform.position ?? start;
        DeSelectMe();
        isMoveToDestComplete = false;
        // A tile flies into one booster at a time, so the flight's ends can wait in fields.
        mergeStart = start;
        mergeGroup = boosterData;
        mergeDone = onDone;
        transform.transform.MoveTo(dest, config.createBoosterSpeed * pace, onMergeArrived ??= OnMergeArrived);
    }

    private Vector3 mergeStart;
    private MatchedCreateBoosterData? mergeGroup;
    private Action<MatchedCreateBoosterData>? mergeDone;

    private void OnMergeArrived()
    {
        var boosterData = mergeGroup!;
        var onDone = mergeDone;
        mergeGroup = null;
        mergeDone = null;
        transform.position = mergeStart;
        HideMe();
        ChangeCellType(CellType.empty);
        isMoveToDestComplete = true;
        boosterData.totalMoveToRootCell++;
        if (!boosterData.IsAllMoveToRoot()) return;
        onDone?.Invoke(boosterData);
        boosterData.rootCell?.UpgradeToBooster(boosterData.boosterType);
    }

    // ---- fall paths ----

    private int currentSortingOrder => spriteTile?.SortingOrder ?? 0;

    private int legIndex;

    private static Pos2Point NewLeg(Vector3 pos1, Vector3 pos2, int sortingOrder, float delayMultiplyBeforeMove, FallDownPathType type) =>
        new() { pos1 = pos1, pos2 = pos2, sortingOrder = sortingOrder, delayMultiplyBeforeMove = delayMultiplyBeforeMove, fallDownPathType = type };

    private ref Pos2Point LastLeg => ref CollectionsMarshal.AsSpan(lstPath)[^1];

    /// <summary>Stretches the last leg when it has the same kind, else appends a leg.</summary>
    public void UpdatePathFalldownNormal(Vector3 destPos, FallDownPathType type, float delayMultiplyBeforeMove)
    {
        if (lstPath.Count > 0 && lstPath[^1].fallDownPathType == type)
        {
            ref var leg = ref LastLeg;
            leg.pos2 = destPos;
            leg.sortingOrder = currentSortingOrder;
            return;
        }
        lstPath.Add(NewLeg(GetLastPosInPath(), destPos, currentSortingOrder, delayMultiplyBeforeMove, type));
    }

    /// <summary>Aims the last leg (or a first one) into a teleport entry.</summary>
    public void UpdatePathFalldownTeleport(Vector3 destPos, int sortingOrder)
    {
        if (lstPath.Count > 0)
        {
            ref var leg = ref LastLeg;
            leg.pos2 = destPos;
            leg.sortingOrder = sortingOrder;
            return;
        }
        lstPath.Add(NewLeg(transform.position, destPos, sortingOrder, 0, FallDownPathType.Default));
    }

    /// <summary>A leg from anywhere: out of a teleport exit, or a diagonal slide.</summary>
    public void AddPathFalldownTeleport(Vector3 startPos, Vector3 destPos, int sortingOrder, FallDownPathType type) =>
        lstPath.Add(NewLeg(startPos, destPos, sortingOrder, 0, type));

    public Vector3 GetLastPosInPath() => lstPath.Count > 0 ? lstPath[^1].pos2 : transform.position;

    /// <param name="pace">The share of the usual time the fall takes (a long cascade hurries).</param>
    public void StartFalldown(float pace = 1f)
    {
        ShowMe();
        StartMoveToDestFalldown(lstPath, pace);
    }

    // The share of the usual time the legs of the current path take.
    private float pathPace = 1f;

    /// <summary>A one-leg fall from here, as shuffled tiles take to their new places.</summary>
    public void StartMoveToDestFalldown(Vector3 destPos)
    {
        lstPath.Clear();
        lstPath.Add(NewLeg(transform.position, destPos, currentSortingOrder, 0, FallDownPathType.Default));
        StartMoveToDestFalldown(lstPath);
    }

    public void StartMoveToDestFalldown(List<Pos2Point> path, float pace = 1f)
    {
        lstPath = path;
        pathPace = pace;
        DeSelectMe();
        isMoveToDestComplete = false;
        PlayLeg(0);
    }

    private void PlayLeg(int index)
    {
        legIndex = index;
        var leg = lstPath[index];
        transform.position = leg.pos1;
        UpdateTileSortOrder(leg.sortingOrder);
        if (!IsWalking)
        {
            falls ??= TileFalls.Of(this);
            falls.Add(this);
            IsWalking = true;
        }
        // A tile's very first leg moves from the next frame on, as a mover made for it would.
        if (!hasWalked)
        {
            hasWalked = true;
            firstStepFrame = gameObject!.Host.Time.FrameCount + 1;
        }
        legDest = leg.pos2;
        legSpeed = config.falldownCellSpeed / pathPace;
        var delay = config.falldownDelayEachCell * leg.delayMultiplyBeforeMove * pathPace;
        legOnTime = delay <= 0f;
        legMoveAt = legOnTime ? double.NaN : gameObject!.Host.Time.TimeAsDouble + delay;
    }

    // The walk stays on from leg to leg and ends once the whole path is walked.
    private void OnLegArrived()
    {
        if (legIndex + 1 < lstPath.Count)
        {
            PlayLeg(legIndex + 1);
            return;
        }
        IsWalking = false;
        isMoveToDestComplete = true;
        lstPath.Clear();
    }

    // ---- the walk along the legs, stepped by the board's TileFalls ----

    private TileFalls? falls;
    private bool hasWalked, legOnTime;
    private int firstStepFrame;
    private Vector3 legDest;
    private float legSpeed;
    private double legMoveAt = double.NaN;

    /// <summary>The tile is walking a fall path.</summary>
    public bool IsWalking { get; private set; }

    // A frame of the walk, as a mover's: the wait before the leg, or a step along it.
    internal void StepFall(Engine.Time.GameTime time, float stopDistance)
    {
        if (!IsWalking || time.FrameCount < firstStepFrame || gameObject is not { ActiveInHierarchy: true }) return;
        if (!legOnTime)
        {
            if (!MoveToDest.IsDelayOver(legMoveAt, time.TimeAsDouble)) return;
            legMoveAt = double.NaN;
            legOnTime = true;
            return;
        }
        if (!MoveToDest.StepTowards(gameObject.Transform, legDest, legSpeed, time.DeltaTime, stopDistance)) return;
        legOnTime = false;
        OnLegArrived();
    }

    internal double SecondsToLegDeadline(double now, float stopDistance)
    {
        if (!IsWalking || legSpeed <= 0f || gameObject is not { ActiveInHierarchy: true }) return double.PositiveInfinity;
        if (!legOnTime) return double.IsNaN(legMoveAt) ? double.PositiveInfinity : Math.Max(0, legMoveAt - now);
        return MoveToDest.SecondsToArrival(gameObject.Transform.Position, legDest, legSpeed, stopDistance);
    }
}
