using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// A row of place previews on a virtual ring: the element at the front is centred, full size and opaque; elements
/// further round shrink, slide outwards on a falloff curve, turn, rise, move back and fade. <see cref="Progress"/> (a
/// fraction of one turn) moves them round; a press-and-drag follows the pointer across the carousel's plane, and on
/// release the ring coasts with a per-frame friction.
/// </summary>
public sealed class CarouselAnimator : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IEndDragHandler
{
    /// <summary>One element's pictures and label.</summary>
    public sealed class TexturesWithName
    {
        /// <summary>The pictures it cross-fades through (two or more).</summary>
        public List<Texture> Textures = new();

        /// <summary>The label.</summary>
        public string Name = "";
    }

    /// <summary>The template of one element: an <see cref="AnimateEnvironmentButton"/> with an opacity group.</summary>
    public GameObject? PrefabToSpawn;

    /// <summary>The ring's scroll position in turns, in [0, 1).</summary>
    public float Progress;

    /// <summary>Local horizontal position of the ring's front.</summary>
    public float CenterPoint;

    /// <summary>Base scale (x, y) of an element.</summary>
    public Vector2 ImageSize = Vector2.One;

    /// <summary>Spacing factor of the ring's width.</summary>
    public float LateralSeparationDistance = 0.5f;

    /// <summary>Per-tier size ratio; below 1 shrinks elements away from the front.</summary>
    public float SizeDifferenceBetweenTiers = 0.7f;

    /// <summary>Exponent of the sideways offset curve.</summary>
    public float MovementFalloff = 1f;

    /// <summary>Half-width (in turns) of the fully opaque zone round the front.</summary>
    public float FullOpactityWindow = 0.1f;

    /// <summary>Yaw in degrees per turn of distance from the front.</summary>
    public float RotationAmount;

    /// <summary>Depth per turn of distance from the front.</summary>
    public float MoveBackAmount;

    /// <summary>Height per turn of distance from the front.</summary>
    public float MoveUpAmount;

    /// <summary>Turns per unit of pointer movement.</summary>
    public float InputMultiplier = 1f;

    /// <summary>Scale of the velocity applied to <see cref="Progress"/>.</summary>
    public float Speed = 1f;

    /// <summary>Velocity factor per frame.</summary>
    public float Friction = 0.95f;

    /// <summary>Largest velocity (turns per frame) a drag gives.</summary>
    public float MaxVelocity = 30f;

    /// <summary>When set, the next frame rebuilds the elements and clears it.</summary>
    public bool RespawnElements;

    /// <summary>One entry per element, in ring order.</summary>
    public List<TexturesWithName> TexturesToSpawn = new();

    private CarouselManager? _carousel;
    private float _velocity;
    private bool _isControlled;
    private Vector2 _lastPosition;
    private Vector2 _inputPosition;
    private Transform? _thisTransform;

    /// <summary>The current manager.</summary>
    public CarouselManager? Carousel => _carousel;

    /// <summary>Turns per frame before <see cref="Speed"/>.</summary>
    public float Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>True while a press holds the ring.</summary>
    public bool IsControlled => _isControlled;

    /// <inheritdoc/>
    protected override void Awake() => _thisTransform = transform;

    /// <inheritdoc/>
    protected override void Start() => CreateCarousel();

    /// <summary>A new manager with the animator's settings; no element exists until a respawn.</summary>
    public void CreateCarousel()
    {
        _carousel = new CarouselManager(this, _thisTransform ?? transform);
    }

    /// <summary>The pointer's position in the carousel's plane, in its local units.</summary>
    public Vector2 GetInputPosition() => _inputPosition;

    /// <summary>One frame: the drag or the coast (friction once per frame), a pending respawn, then the layout.</summary>
    protected override void Update() => Step();

    /// <summary>The frame's work, also for callers that drive the ring themselves.</summary>
    public void Step()
    {
        if (_isControlled)
        {
            var input = GetInputPosition();
            _velocity = Math.Clamp((_lastPosition.X - input.X) * InputMultiplier, -MaxVelocity, MaxVelocity);
            _lastPosition = input;
            _velocity *= Friction;
            Progress = ExtensionMethods.TrueMod(Progress + _velocity * Speed, 1f);
        }
        else if (!float.IsNaN(_velocity))
        {
            _velocity *= Friction;
            Progress = ExtensionMethods.TrueMod(Progress + _velocity * Speed, 1f);
        }

        if (RespawnElements)
        {
            RespawnElements = false;
            _carousel?.RaiseDelete();
            CreateCarousel();
            _carousel!.SpawnElements();
        }
        _carousel?.UpdateElements(Progress);
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData)
    {
        _inputPosition = ToPlane(eventData.worldPosition);
        _lastPosition = _inputPosition;
        _isControlled = true;
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData) => _inputPosition = ToPlane(eventData.worldPosition);

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData) => _isControlled = false;

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData) => _isControlled = false;

    private Vector2 ToPlane(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => _carousel?.RaiseDelete();

    /// <summary>The elements of one build of the ring, laid out each frame.</summary>
    public sealed class CarouselManager
    {
        /// <summary>The entries, as the animator holds them.</summary>
        public readonly List<TexturesWithName> Textures;

        /// <summary>The animator's transform; elements are its children.</summary>
        public readonly Transform Parent;

        public readonly float CenterPoint;
        public readonly Vector2 ImageSize;
        public readonly float LateralSeparationDistance;
        public readonly float SizeDifferenceBetweenTiers;

        /// <summary>The number of entries when the manager was made.</summary>
        public readonly int TotalElements;

        public readonly float MovementFalloff;
        public readonly float FullOpactityWindow;
        public readonly float RotationAmount;
        public readonly float MoveBackAmount;
        public readonly float MoveUpAmount;
        public readonly GameObject? PrefabToSpawn;

        private readonly List<CarouselElement> _elements = new();
        private readonly List<CarouselElement> _others = new();

        /// <summary>Raised each frame with the ring's progress.</summary>
        public event Action<float>? ElementUpdateEvent;

        /// <summary>Raised when the manager's elements go.</summary>
        public event Action? DeleteElementEvent;

        /// <summary>The elements, in entry order.</summary>
        public IReadOnlyList<CarouselElement> Elements => _elements;

        internal CarouselManager(CarouselAnimator animator, Transform parent)
        {
            Textures = animator.TexturesToSpawn;
            Parent = parent;
            CenterPoint = animator.CenterPoint;
            ImageSize = animator.ImageSize;
            LateralSeparationDistance = animator.LateralSeparationDistance;
            SizeDifferenceBetweenTiers = animator.SizeDifferenceBetweenTiers;
            TotalElements = animator.TexturesToSpawn.Count;
            MovementFalloff = animator.MovementFalloff;
            FullOpactityWindow = animator.FullOpactityWindow;
            RotationAmount = animator.RotationAmount;
            MoveBackAmount = animator.MoveBackAmount;
            MoveUpAmount = animator.MoveUpAmount;
            PrefabToSpawn = animator.PrefabToSpawn;
        }

        /// <summary>One element per entry, in order.</summary>
        public void SpawnElements()
        {
            for (int i = 0; i < Textures.Count; i++)
                _elements.Add(new CarouselElement(this, Textures[i].Name, i, Textures[i].Textures));
        }

        /// <summary>Lays every element out, then draws the far ones first and the front one last.</summary>
        public void UpdateElements(float currentProgression)
        {
            ElementUpdateEvent?.Invoke(currentProgression);
            if (_elements.Count == 0) return;
            CarouselElement front = _elements[0];
            foreach (var e in _elements)
                if (e.Opacity > front.Opacity) front = e;
            _others.Clear();
            foreach (var e in _elements)
                if (!ReferenceEquals(e, front)) _others.Add(e);
            // Stable: insertion sort by descending distance from the front.
            for (int i = 1; i < _others.Count; i++)
            {
                var item = _others[i];
                float d = Distance(item);
                int j = i - 1;
                while (j >= 0 && Distance(_others[j]) < d)
                {
                    _others[j + 1] = _others[j];
                    j--;
                }
                _others[j + 1] = item;
            }
            for (int i = 0; i < _others.Count; i++) _others[i].DrawOrder = i;
            front.DrawOrder = _others.Count;
        }

        private static float Distance(CarouselElement e) => MathF.Abs(0.5f - e.CurrentPosition);

        internal void RaiseDelete() => DeleteElementEvent?.Invoke();
    }

    /// <summary>One preview tile of the ring.</summary>
    public sealed class CarouselElement
    {
        private readonly CarouselManager _carousel;
        private GameObject? _object;
        private readonly CanvasGroup? _canvasGroup;
        private readonly int _order;

        /// <summary>Ring position in turns; 0.5 is the front.</summary>
        public float CurrentPosition;

        /// <summary>The tile's instance of the template.</summary>
        public GameObject? Object => _object;

        /// <summary>Its index among the entries.</summary>
        public int Order => _order;

        /// <summary>The tile's opacity.</summary>
        public float Opacity
        {
            get => _canvasGroup?.alpha ?? _opacity;
            private set
            {
                _opacity = value;
                if (_canvasGroup != null) _canvasGroup.alpha = value;
            }
        }

        private float _opacity = 1f;

        /// <summary>The tile's place in the drawing order among its siblings.</summary>
        public int DrawOrder
        {
            get => _object != null && _object.Alive() ? _object.transform.GetSiblingIndex() : -1;
            set
            {
                if (_object != null && _object.Alive()) _object.transform.SetSiblingIndex(value);
            }
        }

        /// <summary>Makes the tile from the template under the carousel and starts its pictures.</summary>
        public CarouselElement(CarouselManager carousel, string label, int order, List<Texture> textures)
        {
            _carousel = carousel;
            _order = order;
            if (carousel.PrefabToSpawn != null)
            {
                _object = Instantiate(carousel.PrefabToSpawn, carousel.Parent);
                _object.name = "Carousel " + order + " " + label;
                _object.GetComponent<AnimateEnvironmentButton>()?.StartAnimation(textures, label);
                _canvasGroup = _object.GetComponent<CanvasGroup>();
                _object.transform.localScale = new Vector3(carousel.ImageSize.X, carousel.ImageSize.Y, 0f);
            }
            carousel.ElementUpdateEvent += UpdateElement;
            carousel.DeleteElementEvent += Dispose;
        }

        /// <summary>Places, sizes, turns and fades the tile for the ring's progress.</summary>
        public void UpdateElement(float currentProgression)
        {
            int n = _carousel.TotalElements;
            float position = currentProgression - 0.5f + (n > 0 ? _order / (float)n : 0f);
            if (position > 1f) position -= 1f;
            else if (position < 0f) position += 1f;
            CurrentPosition = position;
            float d = MathF.Abs(0.5f - position);
            float w = _carousel.ImageSize.X, h = _carousel.ImageSize.Y;
            float ringWidth = RingWidth(n, w, _carousel.LateralSeparationDistance, _carousel.SizeDifferenceBetweenTiers);
            float offset = ringWidth * MathF.Pow(d, _carousel.MovementFalloff);
            float x = position > 0.5f ? _carousel.CenterPoint - offset : _carousel.CenterPoint + offset;
            Opacity = GetOpacity(position);
            if (_object == null || !_object.Alive()) return;
            var t = _object.transform;
            t.localScale = new Vector3(GetSize(w, position), GetSize(h, position), 0f);
            t.localEulerAngles = new Vector3(0f, (0.5f - position) * _carousel.RotationAmount, 0f);
            t.localPosition = new Vector3(x, d * _carousel.MoveUpAmount, d * _carousel.MoveBackAmount);
        }

        /// <summary>The ring's width: the front element and, per tier out to half the ring, two spaced shrunk ones.</summary>
        public static float RingWidth(int totalElements, float width, float separation, float tierRatio)
        {
            float total = width;
            if (totalElements <= 1) return total;
            int tiers = totalElements / 2; // (N − 1) ÷ 2 rounded up
            for (int k = 1; k <= tiers; k++) total += 2f * separation * width * MathF.Pow(tierRatio, k);
            return total;
        }

        /// <summary>The size at a ring position: the tier ratio to the power of the distance from the front.</summary>
        public float GetSize(float baseSize, float position) => MathF.Pow(_carousel.SizeDifferenceBetweenTiers, MathF.Abs(0.5f - position)) * baseSize;

        /// <summary>Opaque within the window round the front, then fading 2.5 per turn.</summary>
        public float GetOpacity(float position)
        {
            float d = MathF.Abs(0.5f - position);
            if (d < _carousel.FullOpactityWindow) return 1f;
            return Math.Clamp(1f - 2.5f * (d - _carousel.FullOpactityWindow), 0f, 1f);
        }

        /// <summary>Destroys the tile and leaves the manager's events.</summary>
        public void Dispose()
        {
            if (_object != null && _object.Alive()) Destroy(_object);
            _object = null;
            _carousel.ElementUpdateEvent -= UpdateElement;
            _carousel.DeleteElementEvent -= Dispose;
        }
    }
}
