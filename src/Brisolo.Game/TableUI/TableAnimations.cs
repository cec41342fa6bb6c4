using System.Numerics;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.TableUI;

/// <summary>Where a card is drawn: centre and size in table pixels, and its turn in degrees.</summary>
public readonly record struct CardPose(Vector2 Center, Vector2 Size, float Rotation)
{
    /// <summary>The pose of an element as the table shows it, through all of its parents' moves, turns and scales.</summary>
    public static CardPose Of(GameObject element)
    {
        var m = element.Rect.LocalToWorld;
        var size = element.Rect.Size * new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        return new CardPose(element.Rect.WorldCenter, size, MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI);
    }

    public static CardPose Lerp(CardPose a, CardPose b, float t) =>
        new(Vector2.Lerp(a.Center, b.Center, t), Vector2.Lerp(a.Size, b.Size, t), a.Rotation + ShortestTurn(a.Rotation, b.Rotation) * t);

    private static float ShortestTurn(float from, float to)
    {
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}

/// <summary>
/// Short moves of the table's cards: a played card flies from its hand to its place in the trick, a finished trick
/// goes to its winner, a hand closes up. Only pictures move; the match never waits for them, so runs on virtual time
/// are as fast as before, and a move that is still under way when the next one starts simply jumps to its end.
/// </summary>
public sealed class TableAnimations : Component
{
    public const float FlightSeconds = 0.28f, SlideSeconds = 0.18f;

    private sealed class Flight
    {
        public required Image Picture;
        public CardPose From, To;
        public float Elapsed;
        /// <summary>The card at the flight's end, kept invisible until the flight lands on it.</summary>
        public Image? Landing;
        public Rgba LandingColor;
    }

    private sealed class Slide
    {
        public required RectTransform Rect;
        public Vector2 From, To;
        public float Elapsed;
    }

    private readonly List<Flight> flights = [];
    private readonly List<Image> idle = [];
    private readonly List<Slide> slides = [];

    /// <summary>Something is moving (the benchmark reports how often).</summary>
    public bool IsMoving => flights.Count > 0 || slides.Count > 0;

    /// <summary>Flies a card picture; when <paramref name="landing"/> is given it appears only as the flight arrives.</summary>
    public void Fly(Sprite? sprite, CardPose from, CardPose to, Image? landing = null)
    {
        var picture = TakePicture();
        picture.sprite = sprite;
        var flight = new Flight { Picture = picture, From = from, To = to, Landing = landing };
        if (landing != null)
        {
            flight.LandingColor = landing.color;
            landing.color = landing.color.WithAlpha(0);
        }
        Place(picture, from);
        flights.Add(flight);
    }

    /// <summary>A card is still on its way to this picture, which stays invisible until it lands.</summary>
    public bool IsLandingOn(Image landing)
    {
        foreach (var f in flights)
            if (f.Landing == landing) return true;
        return false;
    }

    /// <summary>Moves an element to a new place in its parent.</summary>
    public void SlideTo(RectTransform rect, Vector2 anchoredPosition)
    {
        slides.RemoveAll(s => s.Rect == rect);
        if (rect.AnchoredPosition == anchoredPosition) return;
        slides.Add(new Slide { Rect = rect, From = rect.AnchoredPosition, To = anchoredPosition });
    }

    protected override void Update()
    {
        float dt = Device.Time.DeltaTime;
        for (int i = flights.Count - 1; i >= 0; i--)
        {
            var f = flights[i];
            f.Elapsed += dt;
            float t = Math.Min(1f, f.Elapsed / FlightSeconds);
            Place(f.Picture, CardPose.Lerp(f.From, f.To, EaseOut(t)));
            if (t < 1f) continue;
            Land(f);
            flights.RemoveAt(i);
        }
        for (int i = slides.Count - 1; i >= 0; i--)
        {
            var s = slides[i];
            s.Elapsed += dt;
            float t = Math.Min(1f, s.Elapsed / SlideSeconds);
            s.Rect.AnchoredPosition = Vector2.Lerp(s.From, s.To, EaseOut(t));
            if (t >= 1f) slides.RemoveAt(i);
        }
    }

    protected override void OnDisable()
    {
        foreach (var f in flights) Land(f);
        flights.Clear();
        foreach (var s in slides) s.Rect.AnchoredPosition = s.To;
        slides.Clear();
    }

    private void Land(Flight f)
    {
        if (f.Landing != null) f.Landing.color = f.LandingColor;
        f.Picture.gameObject.SetActive(false);
        idle.Add(f.Picture);
    }

    private Image TakePicture()
    {
        if (idle.Count > 0)
        {
            var reused = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            reused.gameObject.SetActive(true);
            return reused;
        }
        var picture = Ui.Panel(gameObject, "Flight", Rgba.White);
        picture.raycastTarget = false;
        picture.fit = ImageFit.PreserveAspect;
        picture.castsShadow = true;
        var rect = picture.gameObject.Rect;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        return picture;
    }

    private static void Place(Image picture, CardPose pose)
    {
        var rect = picture.gameObject.Rect;
        rect.AnchoredPosition = pose.Center;
        rect.SizeDelta = pose.Size;
        rect.LocalRotation = pose.Rotation;
    }

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);
}
