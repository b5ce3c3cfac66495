using Engine;
using Kp.UI.State;

namespace Tarn;

public partial class StartInit
{
    /// <summary>
    /// The launcher's modal dialog: one button (state 0 of <see cref="sr"/>) or two (state 1), and a close button that
    /// quits. Found by name under the launch screen when not set: the root "dialog" with its <see cref="StateRoot"/>,
    /// the texts "title", "content", "okText", "cannelText" and the buttons "ok", "cannel", "btnClose".
    /// </summary>
    /// <remarks>
    /// A question shown while another is open waits in a queue and comes up when the open one is hidden;
    /// questions are answered in the order they were asked. The same question (same texts and handlers) asked
    /// while it is open or waiting is not asked again, and at most <see cref="MaxWaiting"/> questions wait: one
    /// more is logged and dropped.
    /// </remarks>
    public class Dialog
    {
        public StateRoot sr;
        public SceneObject root;
        public Text title;
        public Text content;
        public Text okText;
        public Text cannelText;
        public Button ok;
        public Button cannel;
        public Button btnClose;

        /// <summary>The most questions that wait behind the open one.</summary>
        public const int MaxWaiting = 8;

        private Func<bool> okFunc;
        private Func<bool> cannelFunc;
        private readonly Queue<(Question question, Action show)> _waiting = new();
        private Question _current;
        private bool _open;

        // What makes two questions the same: the form, the texts and the handlers as the caller gave them.
        private readonly record struct Question(int form, string title, string content, string okBtn, string cannelBtn,
            Delegate ok, Delegate cannel);

        /// <summary>Whether the dialog's root itself is active (without a root: whether a question is open).</summary>
        public bool isVisable => root != null ? root.ActiveSelf : _open;

        /// <summary>Questions waiting for the open one to be answered.</summary>
        public int waitingCount => _waiting.Count;

        internal void Bind(SceneObject screen)
        {
            if (root == null)
            {
                foreach (var t in screen.GetComponentsInChildren<Transform>(true))
                {
                    if (t.SceneObject.Name == "dialog")
                    {
                        root = t.SceneObject;
                        break;
                    }
                }
            }
            if (root == null) return;
            sr ??= root.GetComponent<StateRoot>() ?? Find<StateRoot>(root, "dialog");
            title ??= Find<Text>(root, "title");
            content ??= Find<Text>(root, "content");
            okText ??= Find<Text>(root, "okText");
            cannelText ??= Find<Text>(root, "cannelText");
            ok ??= Find<Button>(root, "ok");
            cannel ??= Find<Button>(root, "cannel");
            btnClose ??= Find<Button>(root, "btnClose");
        }

        /// <summary>Wires the buttons and hides the dialog.</summary>
        public void Init()
        {
            ok?.OnClick.AddListener(OnOkBtnClick);
            cannel?.OnClick.AddListener(OnCannelBtnClick);
            btnClose?.OnClick.AddListener(OnCloseClick);
            Hide();
        }

        /// <summary>Hides the dialog and drops its handlers; a waiting question comes up in its place.</summary>
        public void Hide()
        {
            root?.SetActive(false);
            _open = false;
            okFunc = null;
            cannelFunc = null;
            _current = default;
            if (_waiting.Count > 0) _waiting.Dequeue().show();
        }

        public void Show(string title, string content, string okBtn, Action ok)
            => Show(new Question(0, title, content, okBtn, null, ok, null), title, content, okBtn, Gen(ok));

        /// <summary>The one-button form; a handler answering false leaves the dialog open.</summary>
        public void Show(string title, string content, string okBtn, Func<bool> ok)
            => Show(new Question(0, title, content, okBtn, null, ok, null), title, content, okBtn, ok);

        private void Show(Question q, string title, string content, string okBtn, Func<bool> ok)
        {
            if (_open)
            {
                Wait(q, () => Show(q, title, content, okBtn, ok));
                return;
            }
            _current = q;
            if (sr != null) sr.CurrentState = 0;
            _open = true;
            root?.SetActive(true);
            SetText(this.title, GetLang(title));
            SetText(this.content, GetLang(content));
            SetText(okText, GetLang(okBtn));
            okFunc = ok;
        }

        public void Show(string title, string content, string okBtn, string cannelBtn, Action ok, Action cannel)
            => Show(new Question(1, title, content, okBtn, cannelBtn, ok, cannel), title, content, okBtn, cannelBtn, Gen(ok), Gen(cannel));

        /// <summary>The two-button form.</summary>
        public void Show(string title, string content, string okBtn, string cannelBtn, Func<bool> ok, Func<bool> cannel)
            => Show(new Question(1, title, content, okBtn, cannelBtn, ok, cannel), title, content, okBtn, cannelBtn, ok, cannel);

        private void Show(Question q, string title, string content, string okBtn, string cannelBtn, Func<bool> ok, Func<bool> cannel)
        {
            if (_open)
            {
                Wait(q, () => Show(q, title, content, okBtn, cannelBtn, ok, cannel));
                return;
            }
            _current = q;
            if (sr != null) sr.CurrentState = 1;
            _open = true;
            root?.SetActive(true);
            SetText(this.title, title);
            SetText(this.content, content);
            SetText(okText, okBtn);
            SetText(cannelText, cannelBtn);
            okFunc = ok;
            cannelFunc = cannel;
        }

        private void Wait(Question q, Action show)
        {
            if (q.Equals(_current))
                return;
            foreach (var w in _waiting)
            {
                if (q.Equals(w.question))
                    return;
            }
            if (_waiting.Count >= MaxWaiting)
            {
                Log.Error("dialog: {0} questions wait already, dropped: {1} {2}", _waiting.Count, q.title, q.content);
                return;
            }
            _waiting.Enqueue((q, show));
        }

        private static Func<bool> Gen(Action action) => () =>
        {
            action?.Invoke();
            return true;
        };

        private static void SetText(Text t, string value) => StartInit.ShowMarkup(t, value);

        public void OnOkBtnClick()
        {
            if (okFunc != null && okFunc()) Hide();
        }

        public void OnCannelBtnClick()
        {
            if (cannelFunc != null && cannelFunc()) Hide();
        }

        public void OnCloseClick() => App.Quit();
    }
}
