/// <summary>A frame counter for the game logic to keep; nothing in the system writes or reads it.</summary>
public static class TimeUtils
{
    public static int frameCount;
}
