/// <summary>Notch states: 1 with a cut-out, 0 without.</summary>
public class iPhoneXSR : LHScreen
{
    protected override void UpdateData(bool isIPhoneX, bool isLeft) => CurrentState = isIPhoneX ? 1 : 0;
}
