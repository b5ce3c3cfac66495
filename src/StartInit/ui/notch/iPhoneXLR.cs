/// <summary>Notch states by side: 0 without a cut-out, 1 with one on the left (landscape-left), 2 on the right.</summary>
public class iPhoneXLR : LHScreen
{
    protected override void UpdateData(bool isIPhoneX, bool isLeft)
        => SetCurrentState(!isIPhoneX ? 0 : isLeft ? 1 : 2, true);
}
