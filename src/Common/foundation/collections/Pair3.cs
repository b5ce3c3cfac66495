namespace XTools
{
    /// <summary>A holder of three values; its text is "f:{first} s:{second} t:{third}", a null first showing as "(null)".</summary>
    public class Pair3<T1, T2, T3>
    {
        public T1 first;
        public T2 second;
        public T3 third;

        public Pair3()
        {
        }

        public Pair3(T1 first, T2 second, T3 third)
        {
            this.first = first;
            this.second = second;
            this.third = third;
        }

        public override string ToString() =>
            string.Format("f:{0} s:{1} t:{2}", first == null ? "(null)" : first.ToString(), second, third);
    }
}
