namespace PacketTiles.Server.Economy;

/// <summary>The texts the player sees when a cash-out is refused (shown as a bubble tip).</summary>
internal static class Tips
{
    public const string NoName = "请输入姓名";
    public const string NoAccount = "请输入支付宝账号";
    public const string NoPhone = "请输入手机号";
    public const string BadPhone = "请输入正确的手机号";
    public const string PayeeBound = "提现账户已绑定，请使用已绑定的姓名、支付宝账号和手机号";
    public static string NotEnough(int cashOutYuan) => $"余额需超过{cashOutYuan}元才能提现";

    public static string WrongAmount(int cashOutYuan) => $"提现金额为{cashOutYuan}元，请重新进入游戏后再试";
}
