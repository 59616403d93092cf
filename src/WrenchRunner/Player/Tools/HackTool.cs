using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Player;

/// <summary>
/// The handheld hacking device and the dot game on its screen. Brought up for Hack (a move in 0.15 s,
/// then a turn in 0.15 s) it starts a game at once: the player's dot crosses the screen one step of
/// <see cref="STEP_DISTANCE"/> per <see cref="MovePlayer"/> toward the finish dot while the enemy dots
/// sweep up and down across its path; each hit costs one of <see cref="LIVES"/> lives. Reaching the
/// finish reports Finished, losing the last life Failed, and either puts the device away (a turn back
/// in 0.1 s, then a move back in 0.1 s, then hidden). All positions of the game are local to the
/// device's screen. A game joins the dots' death event once, however often it is started, and steps
/// or deaths after its end change nothing. Game thread only.
/// </summary>
public sealed class HackTool : HandTool
{
    internal const float SHOW_STEP_SECONDS = 0.15f;
    internal const float PUT_AWAY_STEP_SECONDS = 0.1f;
    internal const int LIVES = 3;
    internal const float STEP_DISTANCE = 0.4f;
    internal const float FINISH_DISTANCE = 0.1f;
    internal const float ENEMY_TOP_Y = 1f;
    internal const float ENEMY_BOTTOM_Y = -1.05f;
    internal const float FIRST_SWEEP_SECONDS = 2f;
    internal const float SWEEP_SECONDS_STEP = 0.25f;

    /// <summary>Started when a game starts, Finished when the player's dot reaches the finish, Failed when the last life is lost.</summary>
    public static event Action<HackMinigameState> e_OnHackMinigameStateChanged = delegate { };

    internal HackToolEnemyDotData[] _enemies = Array.Empty<HackToolEnemyDotData>();
    internal Transform? _playerDot;
    internal Transform? _finishDot;
    internal Vector3 _playerBasePos;
    internal int _livesLeft;
    internal Vector3 _targetHackToolPos;
    internal Vector3 _targetHackToolRot;
    internal Vector3 _baseHackToolPos;
    internal Quaternion _baseHackToolRot = Quaternion.Identity;

    private bool _isGameRunning;

    /// <summary>True from a game's start until it is won or lost.</summary>
    public bool IsGameRunning => _isGameRunning;

    internal override bool EndsItself => true;

    private protected override Vector3 TargetPosition => _targetHackToolPos;

    private protected override Vector3 TargetEulerRotation => _targetHackToolRot;

    private protected override Vector3 BasePosition
    {
        get => _baseHackToolPos;
        set => _baseHackToolPos = value;
    }

    private protected override Quaternion BaseRotation
    {
        get => _baseHackToolRot;
        set => _baseHackToolRot = value;
    }

    public override InteractionActionType GetToolActionType() => InteractionActionType.Hack;

    protected override void OnDestroyed() => LeaveDeathEvent();

    private protected override void Play()
    {
        MoveToTarget(SHOW_STEP_SECONDS).OnComplete(() => RotateToTarget(SHOW_STEP_SECONDS).SetEase(Ease.Linear));
        StartGameboyGame();
    }

    /// <summary>Starts a new game: three lives, the player's dot at its start, every enemy sweeping its lane from its starting end.</summary>
    public void StartGameboyGame()
    {
        // A game started over a running one must not count each hit twice.
        LeaveDeathEvent();
        HackToolDot.e_OnPlayerDied += HandlePlayerDeath;
        _isGameRunning = true;
        e_OnHackMinigameStateChanged?.Invoke(HackMinigameState.Started);
        ResetPlayerDot();
        _livesLeft = LIVES;
        for (int j = 0; j < _enemies.Length; j++)
        {
            var enemy = _enemies[j].EnemyDot;
            if (enemy is null || !enemy.GameObject.IsAlive()) continue;
            Tweens.Kill(enemy);
            var p = enemy.LocalPosition;
            bool fromUp = _enemies[j].IsGoingFromUp;
            enemy.LocalPosition = new Vector3(p.X, fromUp ? ENEMY_TOP_Y : ENEMY_BOTTOM_Y, p.Z);
            enemy.LocalMoveYTo(fromUp ? ENEMY_BOTTOM_Y : ENEMY_TOP_Y, FIRST_SWEEP_SECONDS - SWEEP_SECONDS_STEP * j)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>One step of the player's dot toward the finish; reaching it wins. Ignored while no game runs or the dot is down.</summary>
    public void MovePlayer()
    {
        if (!_isGameRunning || _playerDot is null || !_playerDot.GameObject.ActiveSelf) return;
        _playerDot.LocalPosition += new Vector3(-STEP_DISTANCE, 0f, 0f);
        if (_finishDot is not null && Vector3.Distance(_playerDot.LocalPosition, _finishDot.LocalPosition) <= FINISH_DISTANCE) FinishGameboyGame(false);
    }

    /// <summary>Ends the running game with Failed or Finished and puts the device away.</summary>
    public void FinishGameboyGame(bool isFailed)
    {
        LeaveDeathEvent();
        _isGameRunning = false;
        e_OnHackMinigameStateChanged?.Invoke(isFailed ? HackMinigameState.Failed : HackMinigameState.Finished);
        StopToolAnimation();
    }

    /// <summary>The player's dot was hit: one life off; the last one ends the game, otherwise the dot starts over.</summary>
    public void HandlePlayerDeath()
    {
        // The death event is shared by every world in the process; only this world's dots count.
        if (!_isGameRunning || !ReferenceEquals(World, Engine.World.Current)) return;
        _livesLeft--;
        if (_livesLeft <= 0)
        {
            _livesLeft = 0;
            FinishGameboyGame(true);
            return;
        }
        ResetPlayerDot();
    }

    public override void StopToolAnimation()
    {
        var transform = Transform;
        Tweens.Kill(transform);
        transform.LocalRotateTo(MathUtil.ToEulerDegrees(_baseHackToolRot), PUT_AWAY_STEP_SECONDS).OnComplete(() =>
            transform.LocalMoveTo(_baseHackToolPos, PUT_AWAY_STEP_SECONDS).OnComplete(() =>
            {
                Tweens.Kill(transform);
                GameObject.SetActive(false);
            }));
    }

    private void ResetPlayerDot()
    {
        if (_playerDot is null) return;
        _playerDot.LocalPosition = _playerBasePos;
        _playerDot.GameObject.SetActive(true);
    }

    private void LeaveDeathEvent() => HackToolDot.e_OnPlayerDied -= HandlePlayerDeath;
}
