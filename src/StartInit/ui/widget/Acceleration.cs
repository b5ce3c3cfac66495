using Engine;

namespace Kp.UI
{
    /// <summary>
    /// Parallax with the device's tilt: each element eases towards its start position plus the acceleration times
    /// <see cref="Shaft"/>; the accelerometer is read at most every 0.1 s of real time. Without elements it
    /// disables itself on its first run.
    /// </summary>
    public class Acceleration : Behaviour
    {
        [Serializable]
        public class Element
        {
            public RectTransform trans;
            public float Speed = 1f;
            public Vector3 startPosition;
            public Vector2 offsetPosition;

            public void Init()
            {
                Vector2 p = trans.AnchoredPosition;
                startPosition = new Vector3(p.x, p.y, 0f);
                offsetPosition = Vector2.Zero;
            }

            /// <summary>One follow step of <paramref name="delta"/> seconds (scaled by the component's speed).</summary>
            public void Update(float delta)
            {
                if (trans == null) return;
                var start = new Vector2(startPosition.x, startPosition.y);
                if (offsetPosition.SqrMagnitude <= 0.1f)
                {
                    trans.AnchoredPosition = start;
                    return;
                }
                Vector2 d = trans.AnchoredPosition - start;
                float k = Mathf.Clamp01(Speed * delta);
                trans.AnchoredPosition = start + d + (offsetPosition - d) * k;
            }
        }

        public Element[] elements;
        public Vector2 Shaft;
        public float Speed = 1f;
        public float last_update_time = -1f;

        /// <summary>The device acceleration as (x, y, 0).</summary>
        public Vector3 acceleration
        {
            get
            {
                Vector3 a = Input.Acceleration;
                return new Vector3(a.x, a.y, 0f);
            }
        }

        protected override void OnFirstRun()
        {
            if (elements == null || elements.Length == 0)
            {
                Enabled = false;
                return;
            }
            foreach (Element e in elements)
                if (e?.trans != null) e.Init();
        }

        protected override void OnUpdate()
        {
            if (elements == null || elements.Length == 0) return;
            UpdateByPosition();
            float now = Time.RealtimeSinceStartup;
            if (last_update_time != -1f && now - last_update_time <= 0.1f) return;
            last_update_time = now;
            Vector3 a = acceleration;
            foreach (Element e in elements)
                if (e != null) e.offsetPosition = new Vector2(a.x * Shaft.x, a.y * Shaft.y);
        }

        public void UpdateByPosition()
        {
            float delta = Time.UnscaledDeltaTime * Speed;
            foreach (Element e in elements)
                e?.Update(delta);
        }
    }
}
