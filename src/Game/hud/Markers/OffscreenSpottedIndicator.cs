/*
 * Markers are made from events and placed by a routine. Creation events and a scan on enabling
 * feed CreateIndicator and OnCaptureZoneCreated, which fill two team dictionaries and a zone
 * dictionary through the factory delegates, so those delegates must be set beforehand.
 * StartPlacing, reached when the local player is created or a spectator's target changes, picks
 * the enemy dictionary and starts the end-of-frame routine. That routine calls UpdateMarkers,
 * whose two passes need a living Target object and take each point from GetPosition, inside the
 * Limits measured from the first marker.
 */
using System.Collections;
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// Owns and places, once per rendered frame, the edge markers of spotted or firing enemies off screen and the
/// markers of the capture zones (over the flag on screen, at the edge off it), measured from the watched soldier.
/// Markers stay one marker-size inside every screen edge. A spectating client, which never gets a local player,
/// places them against the team of the soldier it watches.
/// </summary>
public sealed class OffscreenSpottedIndicator : Behaviour
{
    /// <summary>
    /// Metres added above the head point, so the tracked point lies over the head rather than in
    /// it.
    /// </summary>
    public const float HeadRaise = 0.3f;

    private readonly Dictionary<CharacterBehaviour, UISpotterIndicatorElement> _team1 = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<CharacterBehaviour, UISpotterIndicatorElement> _team2 = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<CaptureZone, UICaptureZoneIndicatorElement> _zones = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Guards against a second marker when the scan in OnEnable and a creation event both report
    /// the same character.
    /// </summary>
    private readonly List<CharacterBehaviour> _playersWithIndicators = new();
    private readonly List<CaptureZone> _captureZonesWithIndicators = new();
    /// <summary>
    /// Refers to _team1 or _team2 rather than a copy, so markers created later are placed too. It
    /// is null until StartPlacing runs, and enemy markers wait for that.
    /// </summary>
    private Dictionary<CharacterBehaviour, UISpotterIndicatorElement>? _enemyTeam;
    private PlayerBehaviour? _localPlayer;
    private bool _listening;
    private bool _limitSet;
    private Coroutine? _routine;

    /// <summary>Makes one enemy marker under the given parent.</summary>
    public Func<Transform, UISpotterIndicatorElement>? SpottedIndicator;

    /// <summary>Makes one zone marker under the given parent.</summary>
    public Func<Transform, UICaptureZoneIndicatorElement>? CaptureZoneIndicator;

    /// <summary>The view's camera; the match camera unless set.</summary>
    public Func<Camera?> Camera { get; set; } = () => CameraModeController.Current?.Camera?.Camera ?? Ostrelan.Platform.Camera.Main;

    /// <summary>The soldier the camera follows: distances are measured from it.</summary>
    public CharacterBehaviour? Target { get; set; }

    /// <summary>
    /// Zero on each side until the first marker has been made and measured.
    /// </summary>
    public MarkerLimits Limits { get; private set; }

    /// <summary>
    /// Read only when a zone is announced: it stops new zone markers, while those already in _zones
    /// are still placed.
    /// </summary>
    public bool IsCaptureFlagHidden { get; private set; }

    public UISpotterIndicatorElement? MarkerOf(CharacterBehaviour character) =>
        _team1.GetValueOrDefault(character) ?? _team2.GetValueOrDefault(character);

    public UICaptureZoneIndicatorElement? MarkerOf(CaptureZone zone) => _zones.GetValueOrDefault(zone);

    public void HideFlags() => IsCaptureFlagHidden = true;

    protected override void OnEnable()
    {
        // The flag keeps the handlers subscribed once; a double subscription would run each of
        // them twice per event.
        if (_listening)
            return;
        _listening = true;
        PlayerBehaviour.OnCreatePlayer += OnCreatePlayer;
        PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;
        NPCBehaviour.OnCreateNPC += CreateIndicator;
        GameManager.OnEndGame += OnEndGame;
        CaptureZone.OnCaptureZoneCreated += OnCaptureZoneCreated;
        CameraTarget.OnChangeTarget += OnChangeTarget;
        // Bots and zones that existed before the subscription raise no event here, so they are
        // looked up. Repeats are dropped by the list checks in the create methods.
        foreach (NPCBehaviour bot in SceneObject.FindObjectsOfType<NPCBehaviour>())
        {
            if (bot.IsReady)
                CreateIndicator(bot);
        }
        foreach (CaptureZone zone in SceneObject.FindObjectsOfType<CaptureZone>())
            OnCaptureZoneCreated(zone);
        // A spectator may already be watching someone, in which case the target change has passed
        // unheard and is replayed here.
        if (_localPlayer is null && PersistentData.IsSpectator && CameraTarget.Current?.TargetAsCharacterBehaviour is { } watched)
            OnChangeTarget(watched);
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        _listening = false;
        // The events are static and would otherwise keep calling, and keep alive, this object.
        PlayerBehaviour.OnCreatePlayer -= OnCreatePlayer;
        PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
        NPCBehaviour.OnCreateNPC -= CreateIndicator;
        GameManager.OnEndGame -= OnEndGame;
        CaptureZone.OnCaptureZoneCreated -= OnCaptureZoneCreated;
        CameraTarget.OnChangeTarget -= OnChangeTarget;
    }

    protected override void OnDestroy()
    {
        _team1.Clear();
        _team2.Clear();
        _zones.Clear();
        _playersWithIndicators.Clear();
        _captureZonesWithIndicators.Clear();
        _enemyTeam = null;
        _localPlayer = null;
        Target = null;
    }

    private void OnEndGame(GameManager manager) => Destroy(SceneObject);

    /// <summary>
    /// The local player gets no marker, only the role of Target; placing starts in
    /// OnCreateLocalPlayer, where the team is read.
    /// </summary>
    private void OnCreatePlayer(PlayerBehaviour player)
    {
        if (player.IsLocalPlayer)
            Target = player;
        else
            CreateIndicator(player);
    }

    private void OnCreateLocalPlayer(PlayerBehaviour player)
    {
        _localPlayer = player;
        Target = player;
        StartPlacing(player.Team);
    }

    private void OnChangeTarget(CharacterBehaviour target)
    {
        Target = target;
        // With a local player the enemy side stays the one set from his team, whoever the camera
        // follows. Only a spectating client goes on to choose a side from the watched soldier.
        if (_localPlayer is not null || !PersistentData.IsSpectator)
            return;
        CreateIndicator(target);
        StartPlacing(target.Team);
    }

    private void StartPlacing(Team reference)
    {
        // Team2 faces _team1; any other value, including None, faces _team2. A spectator who
        // changes sides only swaps this reference, and ??= keeps a single routine running.
        _enemyTeam = reference == Team.Team2 ? _team1 : _team2;
        _routine ??= StartCoroutine(EndFrameUpdate());
    }

    public void CreateIndicator(CharacterBehaviour character)
    {
        // Without a factory the character is not listed, so a later call can still make its
        // marker.
        if (_playersWithIndicators.Contains(character) || SpottedIndicator is null)
            return;
        _playersWithIndicators.Add(character);
        UISpotterIndicatorElement marker = SpottedIndicator(Transform);
        // The team is read once, at creation, and decides which dictionary holds the marker from
        // then on.
        if (character.Team == Team.Team1)
            _team1[character] = marker;
        else if (character.Team == Team.Team2)
            _team2[character] = marker;
        SetDisplayLimits(RectTransform.Of(marker.SceneObject));
    }

    public void OnCaptureZoneCreated(CaptureZone zone)
    {
        if (IsCaptureFlagHidden || _captureZonesWithIndicators.Contains(zone) || CaptureZoneIndicator is null)
            return;
        _captureZonesWithIndicators.Add(zone);
        UICaptureZoneIndicatorElement marker = CaptureZoneIndicator(Transform);
        _zones[zone] = marker;
        SetDisplayLimits(RectTransform.Of(marker.SceneObject));
    }

    /// <summary>
    /// The first marker made, enemy or zone, sets the box for both kinds. Its size is multiplied by
    /// the screen scale because the limits are in screen pixels, not canvas units.
    /// </summary>
    private void SetDisplayLimits(RectTransform marker)
    {
        if (_limitSet)
            return;
        _limitSet = true;
        float scale = marker.ScreenScale;
        Limits = MarkerLimits.For(marker.Width * scale, marker.Height * scale, Screen.Width, Screen.Height);
    }

    private IEnumerator EndFrameUpdate()
    {
        while (true)
        {
            // Waiting comes first, so nothing is placed in the middle of the frame that started
            // the routine.
            yield return new WaitForEndOfFrame();
            UpdateMarkers();
        }
    }

    /// <summary>Places every marker for the current view; the end-of-frame routine calls it once a frame.</summary>
    public void UpdateMarkers()
    {
        if (Camera() is not { } camera)
            return;
        // A camera drawing into a texture projects to that texture's pixels, so its points are
        // scaled up or down to the screen's; drawing straight to the screen needs no factor.
        float k = camera.TargetTexture is null ? 1f : VeskCo.Osk.Setting.ScreenResolutionScaler.GetCachedInverseDeviceScaler();
        UpdateEnemiesIndicators(camera, k);
        UpdateCaptureZones(camera, k);
    }

    private void UpdateEnemiesIndicators(Camera camera, float k)
    {
        if (Target is not { IsDestroyed: false } target || _enemyTeam is null)
            return;
        foreach (var (enemy, marker) in _enemyTeam)
        {
            if (!marker)
                continue;
            // A missing spotting or visibility component counts as not spotted or not firing. The
            // destroyed check comes first so that nothing else is read from a destroyed enemy.
            if (enemy.IsDestroyed || enemy.IsDead || !((enemy.PlayerSpotting?.IsSpotted ?? false) || (enemy.PlayerVisibility?.IsFiring ?? false)))
            {
                ShowEnemy(marker, enemy, false);
                continue;
            }
            // Without a head transform the head is taken as 1.6 m above the feet position, which
            // with HeadRaise gives 1.9 m.
            Vector3 head = (enemy.PlayerModel?.HeadTransform?.Position ?? enemy.Transform.Position + new Vector3(0f, 1.6f, 0f)) + new Vector3(0f, HeadRaise, 0f);
            MarkerPoint point = GetPosition(camera, head, k, Limits);
            if (point.OnScreen)
            {
                ShowEnemy(marker, enemy, false);
                continue;
            }
            // The position is set before showing, so the marker does not appear at its old place
            // and the log line reports the new one.
            RectTransform.Of(marker.SceneObject).Position = new Vector2(point.Screen.X, point.Screen.Y);
            ShowEnemy(marker, enemy, true, point.Angle);
            marker.SetRole(enemy.Role);
            // Straight-line distance, height included, unlike the ground distance of the zones.
            // Math.Round takes halves to the even number, so 12.5 gives 12.
            marker.SetDistance((int)Math.Round(Vector3.Distance(target.Transform.Position, enemy.Transform.Position)));
        }
    }

    private void UpdateCaptureZones(Camera camera, float k)
    {
        if (Target is not { IsDestroyed: false } target)
            return;
        foreach (var (zone, marker) in _zones)
        {
            if (!marker || zone.IsDestroyed)
                continue;
            Vector3 flag = zone.Transform.Position + zone.FlagIconOffset;
            // The marker is hidden while the watched soldier is himself capturing the zone.
            if (zone.IsPlayerCapturing(target))
            {
                Show(marker.SceneObject, false);
                continue;
            }
            Show(marker.SceneObject, true);
            MarkerPoint point = GetPosition(camera, flag, k, Limits);
            // The arrow should be active exactly when the point is off screen, so equal values
            // mean it is in the wrong state and must be flipped.
            if (marker.Arrow is { } arrow && arrow.SceneObject.ActiveSelf == point.OnScreen)
                arrow.SceneObject.SetActive(!point.OnScreen);
            RectTransform.Of(marker.SceneObject).Position = new Vector2(point.Screen.X, point.Screen.Y);
            // The local player's team comes first, then the watched soldier's for a spectator;
            // otherwise None, which GetMode shows as Defend.
            marker.SetMode(GetMode(zone, _localPlayer?.Team ?? (PersistentData.IsSpectator ? target.Team : Team.None)));
            Vector3 d = target.Transform.Position - flag;
            marker.SetDistance((int)Math.Round(new Vector2(d.X, d.Z).Length()));
        }
    }

    private static void ShowEnemy(UISpotterIndicatorElement marker, CharacterBehaviour enemy, bool show, float bearing = 0f)
    {
        // Acting only on a change keeps the log to one line per appearance or disappearance
        // instead of one per frame.
        if (marker.SceneObject.ActiveSelf == show)
            return;
        marker.SceneObject.SetActive(show);
        PlatformLog.Log(show
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "Edge marker shows {0} at {1:0},{2:0} ({3:0} degrees to the left)", enemy.Name,
                RectTransform.Of(marker.SceneObject).Position.X, RectTransform.Of(marker.SceneObject).Position.Y, bearing)
            : "Edge marker hides " + (enemy.IsDestroyed ? "a soldier who left" : enemy.Name));
    }

    private static void Show(SceneObject marker, bool show)
    {
        if (marker.ActiveSelf != show)
            marker.SetActive(show);
    }

    /// <summary>How a zone's marker looks to a team (none yet: defend).</summary>
    public static UICaptureZoneIndicatorElement.CaptureMode GetMode(CaptureZone zone, Team localTeam) =>
        GetMode(zone.Team1CanCapture, zone.Team2CanCapture, localTeam);

    /// <summary>
    /// The order of the tests matters: None wins even when both sides can capture. If only Team1
    /// can capture, Team1 sees Attack and Team2 sees Defend.
    /// </summary>
    public static UICaptureZoneIndicatorElement.CaptureMode GetMode(bool team1CanCapture, bool team2CanCapture, Team localTeam)
    {
        if (localTeam == Team.None)
            return UICaptureZoneIndicatorElement.CaptureMode.Defend;
        if (team1CanCapture && team2CanCapture)
            return UICaptureZoneIndicatorElement.CaptureMode.Neutral;
        if ((team1CanCapture && localTeam == Team.Team1) || (team2CanCapture && localTeam == Team.Team2))
            return UICaptureZoneIndicatorElement.CaptureMode.Attack;
        return UICaptureZoneIndicatorElement.CaptureMode.Defend;
    }

    /// <summary>
    /// Where a marker for a world point goes: its own screen point when it is on screen, else pinned to the edge on
    /// the side where the point lies, at the height it would have straight ahead (sensible behind the camera too).
    /// <paramref name="k"/> turns the camera's pixels into the screen's.
    /// </summary>
    public static MarkerPoint GetPosition(Camera camera, Vector3 world, float k, MarkerLimits limits)
    {
        Vector3 s1 = camera.WorldToScreenPoint(world) * new Vector3(k, k, 1f);
        Vector3 position = camera.Transform.Position, forward = camera.Transform.Forward;
        var c = new Vector2(position.X, position.Z);
        var d = new Vector2(world.X, world.Z) - c;
        var f = new Vector2(forward.X, forward.Z);
        float a = UnsignedAngle(d, f);
        // The cross product gives the side. Looking along +z, f is (0, 1); a point to the right
        // has d = (1, 0), the product is 1, and the angle becomes -90.
        if (d.X * f.Y - d.Y * f.X > 0f)
            a = -a;
        // Turning the point by -a about the camera brings it straight ahead at the same ground
        // distance and height. In the example above, (1, 0) turns by +90 degrees to (0, 1). Its
        // projected height stays meaningful even if the real point is behind.
        Vector2 turned = RotatePoint(c, -a * MathF.PI / 180f, new Vector2(world.X, world.Z));
        Vector3 s2 = camera.WorldToScreenPoint(new Vector3(turned.X, world.Y, turned.Y)) * new Vector3(k, k, 1f);
        // Sideways the real projection counts, vertically the turned one. The angle test is needed
        // because a point behind the camera can still project to coordinates inside the box.
        bool onScreen = s2.Y >= limits.MinY && s2.Y <= limits.MaxY && s1.X >= limits.MinX && s1.X <= limits.MaxX && MathF.Abs(a) < 90f;
        // Within half the horizontal field of view the marker keeps its own x, clamped; beyond it,
        // the sign of the angle picks the left or right edge.
        float x = MathF.Abs(2f * a) < GetHorizontalFieldOfView(camera)
            ? Math.Clamp(s1.X, limits.MinX, limits.MaxX)
            : a > 0f ? limits.MinX : limits.MaxX;
        float y = Math.Clamp(s2.Y, limits.MinY, limits.MaxY);
        return new MarkerPoint(new Vector3(x, y, s1.Z), onScreen, a);
    }

    /// <summary>
    /// FieldOfView is vertical, in degrees, so dividing by 360 yields half of it in radians. For 60
    /// degrees at 16:9, tan 30 × 1.778 is about 1.026, giving about 91.5 degrees across.
    /// </summary>
    public static float GetHorizontalFieldOfView(Camera camera) =>
        2f * MathF.Atan(MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * camera.Aspect) * 180f / MathF.PI;

    /// <summary>The point turned counter-clockwise about the pivot in the ground plane (x, z).</summary>
    public static Vector2 RotatePoint(Vector2 pivot, float radians, Vector2 point)
    {
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        Vector2 d = point - pivot;
        return new Vector2(pivot.X + d.X * cos - d.Y * sin, pivot.Y + d.X * sin + d.Y * cos);
    }

    private static float UnsignedAngle(Vector2 a, Vector2 b)
    {
        float la = a.Length(), lb = b.Length();
        // A point directly above or below the camera has no ground direction; it counts as
        // straight ahead instead of dividing by zero.
        if (la < 1e-6f || lb < 1e-6f)
            return 0f;
        // Rounding can push the cosine slightly past 1, where Acos would return NaN, hence the
        // clamp.
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / (la * lb), -1f, 1f)) * 180f / MathF.PI;
    }
}

/// <summary>Where a marker goes (screen pixels, z the depth), whether its point is on screen, and its bearing (positive left).</summary>
public readonly record struct MarkerPoint(Vector3 Screen, bool OnScreen, float Angle);

/// <summary>The screen box every marker stays in: one marker-size inside each edge, in pixels.</summary>
public readonly record struct MarkerLimits(float MinX, float MaxX, float MinY, float MaxY)
{
    /// <summary>
    /// A 50 by 50 marker on a 1280 by 720 screen gives x from 50 to 1230 and y from 50 to 670.
    /// </summary>
    public static MarkerLimits For(float markerWidth, float markerHeight, float screenWidth, float screenHeight) =>
        new(markerWidth, screenWidth - markerWidth, markerHeight, screenHeight - markerHeight);
}
