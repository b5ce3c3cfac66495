namespace XTools;

public partial class TimerFrame
{
    /// <summary>
    /// One pooled registration. Set <see cref="bCannel"/> to cancel it; once it has been dropped the
    /// object goes back to the pool and is handed to the next registration, so forget it then.
    /// </summary>
    public class Frame : IFree
    {
        public IHandler fun;
        public bool bCannel;

        // The plain handler given at registration and its callback, so that a run calls the callback without
        // going through the handler (a handler's callback never changes). Used only while fun is still that
        // handler with a callback; otherwise it is a handler no entry holds, so that the handler answers for a
        // missing callback and a missing fun still fails as a missing handler.
        internal HandlerFunc direct = s_noDirect;
        internal System.Func<bool> call;

        private static readonly HandlerFunc s_noDirect = new HandlerFunc(null);

        public void Reset(IHandler f)
        {
            fun = f;
            bCannel = false;
            if (f is HandlerFunc h && h.action != null)
            {
                direct = h;
                call = h.action;
            }
            else
            {
                direct = s_noDirect;
                call = null;
            }
        }

        public void Release()
        {
            fun = null;
            bCannel = false;
            direct = s_noDirect;
            call = null;
        }

        void IFree.Free() => Release();
    }
}
