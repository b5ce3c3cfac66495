using Engine;

namespace Tarn
{
    /// <summary>
    /// Flies one object along a curve to a target, timed by a float tween (cubic ease-in-out) and calling back on
    /// arrival. The quadratic form moves a UI element in local coordinates from p0 to p1, bent by the fly type's
    /// control point; the cubic form moves any object in world coordinates from p0 to p2 through p1 and that
    /// point. Each flight keeps to its own form and object: a quadratic flight after a cubic one moves its own
    /// element, and the cubic form starts at p0 in world space too, so a moved parent makes no jump.
    /// A new flight replaces a running one, whose callback is then never called.
    /// </summary>
    public class BezierMath
    {
        public Transform tf;
        public RectTransform rtf;
        public Vector3 p0;
        public Vector3 p1;
        public Vector3 p2;
        public Vector3 other;
        public FloatTween tw;

        private Action _ac;
        private Func<float> _getter;
        private Action<float> _setter;
        private Action _complete;

        private static readonly Vector3 s_flyScale = new(0.8f, 0.8f, 0.8f);

        /// <summary>Quadratic flight of <paramref name="rect"/> from <paramref name="p0"/> to <paramref name="p1"/> in <paramref name="time"/> seconds.</summary>
        public void Play(RectTransform rect, float time, Vector3 p0, Vector3 p1, FlyType ft, Action ac)
        {
            rect.LocalScale = s_flyScale;
            tf = null;
            rtf = rect;
            this.p0 = p0;
            this.p1 = p1;
            SetOther(ft);
            rect.LocalPosition = p0;
            Start(time, ac);
        }

        /// <summary>Cubic flight of <paramref name="target"/> from <paramref name="p0"/> to <paramref name="p2"/>, in world coordinates.</summary>
        public void Play(Transform target, float time, Vector3 p0, Vector3 p1, Vector3 p2, FlyType ft, Action ac)
        {
            target.LocalScale = s_flyScale;
            this.p0 = p0;
            this.p1 = p1;
            this.p2 = p2;
            tf = target;
            SetOther(ft);
            target.Position = p0;
            Start(time, ac);
        }

        /// <summary>Reads 0; writing t moves the object to the curve point at t.</summary>
        public float factor
        {
            get => 0f;
            set
            {
                float t = value, s = 1f - t;
                if (tf != null)
                {
                    Vector3 a = p0 * s + p1 * t;
                    Vector3 b = p1 * s + other * t;
                    Vector3 c = other * s + p2 * t;
                    Vector3 d = a * s + b * t;
                    Vector3 e = b * s + c * t;
                    tf.Position = d * s + e * t;
                }
                else if (rtf != null)
                {
                    rtf.LocalPosition = p0 * (s * s) + other * (2f * s * t) + p1 * (t * t);
                }
            }
        }

        /// <summary>Stops the running flight where it is, without its callback.</summary>
        public void Release()
        {
            if (tw != null) tw.Kill();
        }

        /// <summary><paramref name="num"/> plus an integer drawn from -400 to 399.</summary>
        public float GetRandomPos(float num) => num + System.Random.Shared.Next(-400, 400);

        private void SetOther(FlyType ft)
        {
            switch (ft)
            {
                case FlyType.None: other = new Vector3(p0.x, p0.y, p0.z); break;
                case FlyType.Up: other = new Vector3(p0.x, p0.y + 200, p0.z); break;
                case FlyType.Down: other = new Vector3(p0.x, p0.y - 200, p0.z); break;
                case FlyType.Left: other = new Vector3(p0.x - 250, p0.y, p0.z); break;
                case FlyType.Right: other = new Vector3(p0.x + 250, p0.y, p0.z); break;
                case FlyType.UpLeft: other = new Vector3(p0.x - 250, p0.y + 200, p0.z); break;
                case FlyType.UpRight: other = new Vector3(p0.x + 250, p0.y + 200, p0.z); break;
                case FlyType.DownLeft: other = new Vector3(p0.x - 250, p0.y - 200, p0.z); break;
                case FlyType.DownRight: other = new Vector3(p0.x + 250, p0.y - 200, p0.z); break;
                case FlyType.Random:
                    float rx = System.Random.Shared.Next(-400, 400);
                    float ry = System.Random.Shared.Next(-400, 400);
                    other = new Vector3(p0.x + rx, p0.y + ry, p0.z);
                    break;
            }
        }

        private void Start(float time, Action ac)
        {
            if (tw != null) tw.Kill();
            _ac = ac;
            _getter ??= () => factor;
            _setter ??= v => factor = v;
            _complete ??= OnComplete;
            tw = Tweens.To(_getter, _setter, 1f, time).SetEase(Ease.InOutCubic).SetOnComplete(_complete);
        }

        private void OnComplete()
        {
            Release();
            Action ac = _ac;
            _ac = null;
            ac?.Invoke();
        }
    }
}
