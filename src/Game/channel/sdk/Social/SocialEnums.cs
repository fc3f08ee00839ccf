/*
 * Names the integer codes of the social module. SocialManager takes and returns plain ints, so
 * callers must cast, and a login type passes unchanged to the Java side.
 */
namespace Qv;

public enum LoginType
{
    TYPE_NULL = 0,
    TYPE_WX = 1,
    /// <summary>
    /// Same value as TYPE_WX, so the two compare equal and cannot both be cases of one switch.
    /// </summary>
    TYPE_DY = 1,
    TYPE_QQ = 2,
    TYPE_FACEBOOK = 3,
    TYPE_MSDK = 4,
    TYPE_AliGame = 5,
    TYPE_Downjoy = 6,
    TYPE_Vivo = 7,
    TYPE_AliPay = 8,
    TYPE_Common = 9,
    TYPE_Huawei = 10,
    TYPE_Xiaomi = 11,
    TYPE_Oppo = 12,
    CopyRight = 13,
}

public enum AccountType
{
    /// <summary>
    /// Codes 3 to 5 differ from LoginType: Email is 3 here, where LoginType has TYPE_FACEBOOK.
    /// </summary>
    Travel = 0,
    WeChat = 1,
    DouYin = 1,
    QQ = 2,
    Email = 3,
    Phone = 4,
    Mini = 5,
    Downjoy = 6,
    Vivo = 7,
    AliPay = 8,
    Common = 9,
    Huawei = 10,
    Xiaomi = 11,
    Oppo = 12,
    CopyRight = 13,
}

public enum ShareType
{
    ShareTypeBigPicture = 0,
    ShareTypeJumpLink = 1,
    ShareTypeMiniProgram = 2,
    ShareTypeText = 3,
    ShareTypeVideo = 4,
    ShareTypeGIF = 5,
}

public enum QQShareType
{
    qq = 0,
    qqFastShare = 1,
    qqFastShareList = 2,
    qzone = 3,
    wechatFriends = 4,
    wechatMoment = 5,
}

public enum WxCustomerStatus
{
    WxOk = 1000,
    WxNotInstall = 1001,
    WxLow = 1002,
}

public enum ShareStatus
{
    FAIL = 0,
    SUCCESS = 1,
    CANCEL = 2,
}
