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
    /// A question shown while another is open waits in a queue and comes up when the open one is hidden, so no
    /// question and no handler is lost; questions are answered in the order they were asked.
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

        private Func<bool> okFunc;
        private Func<bool> cannelFunc;
        private readonly Queue<Action> _waiting = new Queue<Action>();
        private bool _open;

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
            if (_waiting.Count > 0) _waiting.Dequeue()();
        }

        public void Show(string title, string content, string okBtn, Action ok) => Show(title, content, okBtn, Gen(ok));

        /// <summary>The one-button form; a handler answering false leaves the dialog open.</summary>
        public void Show(string title, string content, string okBtn, Func<bool> ok)
        {
            if (_open)
            {
                _waiting.Enqueue(() => Show(title, content, okBtn, ok));
                return;
            }
            if (sr != null) sr.CurrentState = 0;
            _open = true;
            root?.SetActive(true);
            SetText(this.title, GetLang(title));
            SetText(this.content, GetLang(content));
            SetText(okText, GetLang(okBtn));
            okFunc = ok;
        }

        public void Show(string title, string content, string okBtn, string cannelBtn, Action ok, Action cannel)
            => Show(title, content, okBtn, cannelBtn, Gen(ok), Gen(cannel));

        /// <summary>The two-button form.</summary>
        public void Show(string title, string content, string okBtn, string cannelBtn, Func<bool> ok, Func<bool> cannel)
        {
            if (_open)
            {
                _waiting.Enqueue(() => Show(title, content, okBtn, cannelBtn, ok, cannel));
                return;
            }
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

        private static Func<bool> Gen(Action action) => () =>
        {
            action?.Invoke();
            return true;
        };

        private static void SetText(Text t, string value)
        {
            // Shown as plain text until the dialog's texts are rich texts.
            if (t != null) t.Content = MarkupText.Strip(value ?? "");
        }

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
