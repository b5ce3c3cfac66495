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

        public void Reset(IHandler f)
        {
            fun = f;
            bCannel = false;
        }

        public void Release()
        {
            fun = null;
            bCannel = false;
        }

        void IFree.Free()
        {
            fun = null;
            bCannel = false;
        }
    }
}
