namespace XTools
{
    /// <summary>A holder of two values; its text is "f:{first} s:{second}", a null first showing as "(null)".</summary>
    public class Pair<T1, T2>
    {
        public T1 first;
        public T2 second;

        public Pair()
        {
        }

        public Pair(T1 first, T2 second)
        {
            this.first = first;
            this.second = second;
        }

        public override string ToString() =>
            string.Format("f:{0} s:{1}", first == null ? "(null)" : first.ToString(), second);
    }
}
