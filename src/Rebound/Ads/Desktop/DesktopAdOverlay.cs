// The simulated full-screen ad: a canvas over everything that swallows pointer input, with a small animated
// "video", a count-down and a close button. A rewarded video can be closed only once it has played to the
// end, so its close always follows its completion; a splash can be skipped at once and closes itself.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.UI;
using tavo.uiframework;

namespace TavoGames.ad
{
    /// <summary>
    /// Plays a timed fake ad and reports its life to an AdShowListener. Open sets the fields,
    /// builds the widgets and raises onAdShow; OnUpdate then advances Elapsed until Finish, which
    /// unlocks the close button, or closes a splash. An ad ends through Close, Dismiss or
    /// OnDestroy, and the closed flag lets only the first of them report. Each of these calls
    /// onGone before the listener, so the owner has let go of the overlay when the listener hears
    /// of it.
    /// </summary>
    public enum DesktopAdKind { Reward, Interstitial, Splash }

    public class DesktopAdOverlay : Component
    {
        /// <summary>Drawn above every window layer and above the native card.</summary>
        public const int SortingOrder = 1000;

        public DesktopAdKind Kind { get; private set; }
        public string CodeID { get; private set; } = "";
        public float Duration { get; private set; }
        public float Elapsed { get; private set; }
        public bool Finished { get; private set; }
        public Button CloseButton { get; private set; } = null!;

        private AdShowListener? listener;
        private Action? onGone;
        private bool closed;
        private Text countdown = null!, hint = null!;
        private Image progress = null!;
        /// <summary>
        /// Position lives in the RectTransform; velocity is in canvas units per second.
        /// </summary>
        private readonly List<(RectTransform Rect, Vector2 Velocity)> balls = new();
        private static readonly Vector2 ScreenArea = new(1000, 1000);

        public static DesktopAdOverlay Open(DesktopAdKind kind, string codeID, float seconds, AdShowListener? listener, Action? onGone)
        {
            var root = UIObject.Create("DesktopAdOverlay");
            root.Rect().Stretch();
            var canvas = root.AddComponent<Canvas>();
            canvas.SortingLayerId = UILayers.IdOf(EWindowPriority.UILayer80);
            canvas.SortingOrder = SortingOrder;
            RootCanvas.AddScaler(root);
            // Keeps the ad on screen when the game changes scene beneath it.
            root.World.KeepAcrossScenes(root);
            var overlay = root.AddComponent<DesktopAdOverlay>();
            overlay.Kind = kind;
            overlay.CodeID = codeID;
            overlay.Duration = Math.Max(0f, seconds);
            overlay.listener = listener;
            overlay.onGone = onGone;
            // Build reads Kind and Duration for its colours, texts and first count-down, so they
            // must be set before it.
            overlay.Build();
            listener?.onAdShow(codeID);
            return overlay;
        }


        private void Build()
        {
            var t = Transform;
            var backdrop = ScreenKit.Box("Backdrop", t, Vector2.Zero, Vector2.Zero,
                Kind == DesktopAdKind.Splash ? ScreenKit.Navy : new Color(0.02f, 0.03f, 0.07f, 0.96f), rounded: false, raycast: true);
            backdrop.Rect().Stretch();

            var badge = ScreenKit.Box("AdBadge", t, new Vector2(120, 64), Vector2.Zero, ScreenKit.Yellow);
            badge.Rect().AnchorAt(new Vector2(0, 1), new Vector2(60, -70));
            ScreenKit.Label("Label", badge.Transform, Loc.T("ad_badge"), 36, new Vector2(120, 64), Vector2.Zero, ScreenKit.Navy);

            var pill = ScreenKit.Box("Countdown", t, new Vector2(150, 90), Vector2.Zero, ScreenKit.Panel);
            pill.Rect().AnchorAt(new Vector2(1, 1), new Vector2(-60, -70));
            countdown = ScreenKit.Label("Seconds", pill.Transform, "", 44, new Vector2(150, 90), Vector2.Zero);

            CloseButton = ScreenKit.Button("Close", t, Loc.T(Kind == DesktopAdKind.Splash ? "ad_skip" : "ad_close"),
                new Vector2(220, 90), Vector2.Zero, ScreenKit.Pink, 44);
            // The count-down pill covers 60 to 210 units from the right edge. A splash shows both
            // at once, so its button starts at 240; for other kinds the button takes the pill's
            // place once the pill is hidden.
            CloseButton.Rect().AnchorAt(new Vector2(1, 1), new Vector2(Kind == DesktopAdKind.Splash ? -240 : -60, -70));
            CloseButton.OnClick.AddListener(() => { ScreenKit.Click(); Close(); });
            CloseButton.SceneObject.SetActive(Kind == DesktopAdKind.Splash);

            var screen = ScreenKit.Box("Video", t, ScreenArea, new Vector2(0, 60), ScreenKit.Panel);
            ScreenKit.Label("Title", screen.Transform, "Pixel Garden", 84, new Vector2(900, 120), new Vector2(0, 380), ScreenKit.Yellow);
            ScreenKit.Label("Tagline", screen.Transform, Loc.T("ad_tagline"), 44,
                new Vector2(900, 80), new Vector2(0, 290), ScreenKit.SoftInk);
            var colors = new[] { ScreenKit.Pink, ScreenKit.Blue, ScreenKit.Green, ScreenKit.Orange, ScreenKit.Purple };
            var rng = new Rng(7);
            // Balls start 150 units apart, from x -300 to 300, at heights -100, -60, -20, -100 and
            // -60. Speeds rise from 380 to 540, and adding i radians to the angle sends them in
            // different directions.
            for (int i = 0; i < colors.Length; i++)
            {
                var ball = ScreenKit.Icon("Ball" + i, screen.Transform, ScreenKit.DiscSprite, new Vector2(90, 90),
                    new Vector2(-300 + 150 * i, -100 + 40 * (i % 3)), colors[i]);
                var angle = rng.Range(0.3f, 1.2f) + i;
                balls.Add((ball.Rect(), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (380 + 40 * i)));
            }

            var track = ScreenKit.Box("ProgressTrack", t, new Vector2(900, 24), new Vector2(0, -560), ScreenKit.PanelLight);
            progress = ScreenKit.Box("Progress", track.Transform, new Vector2(900, 24), Vector2.Zero, ScreenKit.Green, rounded: false);
            progress.Type = ImageType.Filled;
            progress.FillMethod = FillMethod.Horizontal;
            progress.FillAmount = 0;

            hint = ScreenKit.Label("Hint", t, StartHint(), 46, new Vector2(1000, 80), new Vector2(0, -650), ScreenKit.Ink);
            Refresh();
        }

        private string StartHint() => Kind switch
        {
            DesktopAdKind.Reward => Loc.T("ad_reward_hint"),
            DesktopAdKind.Interstitial => Loc.T("ad_interstitial"),
            _ => Loc.T("ad_welcome"),
        };

        protected override void OnUpdate()
        {
            // An update may still arrive between the close and the actual teardown; it must not
            // count or finish the ad again.
            if (closed) return;
            Elapsed += Time.UnscaledDeltaTime;
            MoveBalls(Time.UnscaledDeltaTime);
            // Finish comes before Refresh so that the pill disappears in the same frame as the
            // close button appears.
            if (!Finished && Elapsed >= Duration) Finish();
            Refresh();
        }

        private void MoveBalls(float dt)
        {
            // The limit for a ball's centre: half the 1000-unit box less the 45-unit ball radius,
            // so 455 either way.
            var half = ScreenArea / 2 - new Vector2(45, 45);
            for (int i = 0; i < balls.Count; i++)
            {
                var (rect, v) = balls[i];
                var p = rect.AnchoredPosition + v * dt;
                // Clamping as well as flipping keeps a ball from staying outside and flipping
                // again next frame. At x 450 and speed 400, a 0.05 s step gives 470, which becomes
                // 455 with speed -400.
                if (MathF.Abs(p.X) > half.X) { v.X = -v.X; p.X = Math.Clamp(p.X, -half.X, half.X); }
                if (MathF.Abs(p.Y) > half.Y) { v.Y = -v.Y; p.Y = Math.Clamp(p.Y, -half.Y, half.Y); }
                rect.AnchoredPosition = p;
                // The tuple was copied out of the list, so a flipped velocity is lost unless
                // written back.
                balls[i] = (rect, v);
            }
        }

        private void Finish()
        {
            // Stops OnUpdate from finishing twice and is what lets Close accept a rewarded video
            // or interstitial.
            Finished = true;
            if (Kind == DesktopAdKind.Reward)
            {
                // Completion is reported while the close button is still hidden, which keeps it
                // ahead of onClose.
                listener?.onComplete(CodeID);
                hint.Content = Loc.T("ad_reward_earned");
            }
            if (Kind == DesktopAdKind.Splash)
            {
                Close();
                return;
            }
            CloseButton.SceneObject.SetActive(true);
        }

        private void Refresh()
        {
            float left = Math.Max(0f, Duration - Elapsed);
            // Rounds up, so 4.2 s left reads 5, and 0 appears only when the time is used up.
            countdown.Content = ((int)MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            countdown.Transform.Parent!.SceneObject.SetActive(!Finished || Kind == DesktopAdKind.Splash);
            // A zero duration counts as fully played, which avoids dividing by zero.
            progress.FillAmount = Duration > 0 ? Math.Min(1f, Elapsed / Duration) : 1f;
        }

        /// <summary>The close button: allowed for a splash at any time, otherwise only once the ad has played.</summary>
        public void Close()
        {
            if (closed || (!Finished && Kind != DesktopAdKind.Splash)) return;
            // Set before Destroy so that OnDestroy finds the ad already closed and does not add a
            // dismissal to the close.
            closed = true;
            SceneObject.Destroy();
            Gone();
            listener?.onClose(CodeID);
        }

        /// <summary>Takes the ad away before its end (the host leaving): no completion, and a dismissal instead of a close.</summary>
        public void Dismiss()
        {
            if (closed) return;
            closed = true;
            SceneObject.Destroy();
            Gone();
            listener?.onDissmiss(CodeID);
        }

        private void Gone()
        {
            var gone = onGone;
            // Cleared before the call, so the owner is told at most once even if the callback
            // leads back here.
            onGone = null;
            gone?.Invoke();
        }

        protected override void OnDestroy()
        {
            // Torn down with its scene while still on screen: the caller must still learn the ad went away.
            if (!closed)
            {
                closed = true;
                Gone();
                listener?.onDissmiss(CodeID);
            }
        }
    }
}
