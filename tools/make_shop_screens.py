#!/usr/bin/env python3
"""Writes the shop's screen templates under assets/Templates/UI/Screens/: the shop, the pack pop-up, the rating
panel and the survey panel.

The layouts are plain rectangles in the 1080x1920 reference resolution; each screen is built here from a few
helpers so the widgets of one kind look alike. Run it again after changing a layout and commit the JSON.

Usage: python3 tools/make_shop_screens.py
"""

import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import assetjson  # noqa: E402  (the one writer for assets)

HERE = os.path.dirname(os.path.abspath(__file__))
ASSETS = os.path.normpath(os.path.join(HERE, os.pardir, "assets"))

DARK = "#0F1724"
PANEL = "#1E2A3A"
CARD = "#2B3B52"
GREEN = "#43A047"
GREY = "#607D8B"
RED = "#C62828"
GOLD = "#FFD54A"
WHITE = "#FFFFFF"


def rect(pos=(0, 0), size=(100, 100), anchor=(0.5, 0.5), anchor_max=None):
    """A rectangle; one anchored to the top or bottom middle is placed by that edge (its pivot sits there)."""
    r = {"type": "RectTransform", "m_AnchorMin": list(anchor), "m_AnchorMax": list(anchor_max or anchor),
         "m_AnchoredPosition": list(pos), "m_SizeDelta": list(size)}
    if anchor_max is None and tuple(anchor) in ((0.5, 1), (0.5, 0)):
        r["m_Pivot"] = list(anchor)
    return r


def stretch():
    return rect((0, 0), (0, 0), (0, 0), (1, 1))


def image(color=WHITE, sprite=None, raycast=True, **extra):
    c = {"type": "Image", "m_Color": color, "m_RaycastTarget": raycast}
    if sprite:
        c["m_Sprite"] = {"asset": "Icons/" + sprite}
        c["m_PreserveAspect"] = True
    c.update(extra)
    return c


def text(value, size=40, color=WHITE, align="Center", wrap=False):
    return {"type": "Text", "m_Text": value, "m_FontSize": size, "m_Color": color, "m_Alignment": align,
            "m_Wrap": wrap, "m_RaycastTarget": False}


def node(name, components, children=None, active=True):
    n = {"name": name, "layer": "UI", "components": components}
    if not active:
        n["active"] = False
    if children:
        n["children"] = children
    return n


def label(name, value, pos, size, font=40, color=WHITE, anchor=(0.5, 0.5), align="Center", wrap=False):
    return node(name, [rect(pos, size, anchor), text(value, font, color, align, wrap)])


def button(name, pos, size, color, caption=None, font=44, anchor=(0.5, 0.5), children=None):
    kids = list(children or [])
    if caption is not None:
        kids.insert(0, node("Label", [stretch(), text(caption, font)]))
    return node(name, [rect(pos, size, anchor), image(color), {"type": "Button"}], kids)


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def screen(name, view_component, children, layer):
    view_component.update({"m_LayerIndex": layer, "m_IsIgnoredForMovements": False,
                           "m_Group": ref(".", "CanvasGroup"), "m_Canvas": ref(".", "Canvas"),
                           "m_Raycaster": ref(".", "GraphicRaycaster")})
    return {"name": name, "layer": "UI",
            "components": [stretch(), {"type": "Canvas", "m_ReferenceResolution": [1080, 1920], "m_Match": 0.5},
                           {"type": "CanvasGroup"}, {"type": "GraphicRaycaster"}, view_component],
            "children": children}


# ---------- pack widgets ----------

def reward_spot(key, x, y, icon_size=84):
    return node("Spot_" + key, [rect((x, y), (150, 130)),
                                {"type": "ShopRewardSpot", "m_UIKey": key,
                                 "m_RewardIcon": ref("Icon", "Image"), "m_RewardAmount": ref("Amount", "Text")}],
                [node("Icon", [rect((0, 22), (icon_size, icon_size)), image(WHITE, "Money", raycast=False)]),
                 label("Amount", "", (0, -45), (150, 44), 34, GOLD)])


def watch_button(pos, size, font=34):
    """The button that plays the pack's video: a video icon and the watched count."""
    return button("WatchButton", pos, size, GREEN, children=[
        node("VideoIcon", [rect((-size[0] / 2 + 44, 0), (60, 60)), image(WHITE, "ShopVideo", raycast=False)]),
        label("WatchTimes", "0/1", (26, 0), (size[0] - 80, size[1]), font),
    ])


def pack_fields(kind, path, spots, extra=None):
    c = {"type": kind,
         "m_TitleText": ref(path + "Title", "Text"), "m_DescText": ref(path + "Desc", "Text"),
         "m_Button": ref(path + "WatchButton", "Button"),
         "m_ShopRewardSpotsList": [ref(path + "Spots/Spot_" + k, "ShopRewardSpot") for k in spots],
         "m_PriceBackgroundImg": ref(path + "WatchButton", "Image"),
         "m_Loading": ref(path + "Loading"), "m_DisableImg": ref(path + "Disabled"),
         "videoBtn": ref(path + "WatchButton"), "rvImg": ref(path + "WatchButton/VideoIcon"),
         "watchTimesText": ref(path + "WatchButton/WatchTimes", "Text")}
    if kind.startswith("ShopPack_Single"):
        c.update({"m_PackIcon": ref(path + "PackIcon", "Image"), "m_PromoPrice": ref(path + "Promo", "Text"),
                  "m_ReductionPercent": ref(path + "Macaron/Percent", "Text"), "m_ReductionMacaron": ref(path + "Macaron")})
    if extra:
        c.update(extra)
    return c


def overlays(size):
    return [node("Disabled", [stretch(), image("#0F172499", raycast=False)], active=False),
            node("Loading", [rect((0, 0), (200, 80)), text("...", 60)], active=False)]


def big_pack(name, pos, title, icon, spots, kind="ShopPack_Single", active=True):
    """The wide card of a special pack (starter, no-ads): icon at the left, rewards in a row, the watch button."""
    size = (960, 430)
    spot_nodes = [reward_spot(k, -250 + i * 165, 0) for i, k in enumerate(spots)]
    children = [
        node("Back", [stretch(), image(CARD)]),
        node("PackIcon", [rect((-340, 40), (220, 220)), image(WHITE, icon, raycast=False)]),
        label("Title", title, (110, 160), (700, 70), 54, GOLD),
        label("Desc", "", (110, 100), (700, 50), 30, "#CFD8DC"),
        node("Spots", [rect((110, 0), (700, 140))], spot_nodes),
        watch_button((110, -150), (420, 100), 40),
        node("Macaron", [rect((-420, 175), (120, 120)), image(WHITE, "ShopCheck", raycast=False, m_Color="#E53935")],
             [label("Percent", "", (0, 0), (120, 60), 38)], active=False),
        node("Promo", [rect((-340, -140), (220, 50)), text("", 30, GOLD)], active=False),
    ] + overlays(size)
    extra = None
    if kind == "ShopPack_Single_StarterPack":
        extra = {"m_NoAdRewardSpot": ref("Spots/Spot_NoAds", "ShopRewardSpot"), "m_NoAdContainer": ref("Spots/Spot_NoAds")}
    return node(name, [rect(pos, size, (0.5, 1)), pack_fields(kind, "", spots, extra)], children, active)


def small_pack(name, pos, title, icon, key):
    size = (300, 400)
    children = [
        node("Back", [stretch(), image(CARD)]),
        label("Title", title, (0, 160), (280, 60), 40, GOLD),
        label("Desc", "", (0, 118), (280, 36), 24, "#CFD8DC"),
        node("PackIcon", [rect((0, 40), (150, 150)), image(WHITE, icon, raycast=False)]),
        node("Spots", [rect((0, -70), (300, 80))], [
            node("Spot_" + key, [rect((0, 0), (280, 60)),
                                 {"type": "ShopRewardSpot", "m_UIKey": key,
                                  "m_RewardIcon": ref("Icon", "Image"), "m_RewardAmount": ref("Amount", "Text")}],
                 [node("Icon", [rect((-60, 0), (56, 56)), image(WHITE, key, raycast=False)]),
                  label("Amount", "", (75, 0), (150, 56), 36, GOLD, align="Left")])]),
        watch_button((0, -150), (260, 80)),
        node("Macaron", [rect((-120, 170), (80, 80)), image("#E53935", raycast=False)],
             [label("Percent", "", (0, 0), (80, 40), 28)], active=False),
        node("Promo", [rect((0, 120), (260, 40)), text("", 24, GOLD)], active=False),
    ] + overlays(size)
    return node(name, [rect(pos, size, (0.5, 1)), pack_fields("ShopPack_Single", "", [key])], children)


def rebase(widget, prefix):
    """Widgets name their parts from their own root; in a screen those refs need the widget's path."""
    def walk(n, path):
        for c in n.get("components", []):
            if c["type"] in ("ShopPack_Single", "ShopPack_Single_StarterPack", "ShopPack_Subscription", "ShopPack_HC",
                             "ShopRewardSpot", "Shop_Subscription", "DailyReward"):
                for k, v in list(c.items()):
                    if k != "type":
                        c[k] = fix_rel(v, path)
        for child in n.get("children", []):
            walk(child, path + child["name"] + "/")
    def fix_rel(value, path):
        if isinstance(value, dict):
            if "ref" in value:
                return dict(value, ref=path + value["ref"])
            return {k: fix_rel(v, path) for k, v in value.items()}
        if isinstance(value, list):
            return [fix_rel(v, path) for v in value]
        return value
    walk(widget, prefix + widget["name"] + "/")
    return widget


def subscription_pack(name, pos, active):
    size = (960, 360)
    children = [
        node("Back", [stretch(), image("#4A148C")]),
        node("PackIcon", [rect((-340, 30), (200, 200)), image(WHITE, "ShopVIP", raycast=False)]),
        label("Title", "VIP", (110, 130), (700, 70), 56, GOLD),
        label("Desc", "", (110, 70), (700, 50), 30, "#E1BEE7"),
        node("Spots", [rect((110, -20), (700, 130))], [reward_spot("VIP", -90, 0), reward_spot("RVTicket", 90, 0)]),
        watch_button((110, -130), (360, 80)),
        button("Week", (-360, -130), (150, 70), GREY, "", 28, children=[node("Disabled", [stretch(), image("#00000080", raycast=False)], active=False)]),
        button("Month", (-200, -130), (150, 70), GREY, "", 28, children=[node("Disabled", [stretch(), image("#00000080", raycast=False)], active=False)]),
        button("Privacy", (-360, -210), (220, 50), "#00000000", "隐私政策", 26),
        button("Terms", (-130, -210), (220, 50), "#00000000", "用户协议", 26),
    ] + overlays(size)
    comp = pack_fields("ShopPack_Subscription", "", ["VIP", "RVTicket"], {
        "m_SubscriptionButton": [
            {"m_Price": ref("Week/Label", "Text"), "m_Button": ref("Week", "Button"), "m_DisableGO": ref("Week/Disabled")},
            {"m_Price": ref("Month/Label", "Text"), "m_Button": ref("Month", "Button"), "m_DisableGO": ref("Month/Disabled")}],
        "m_PrivacyButton": ref("Privacy", "Button"), "m_TermsButton": ref("Terms", "Button"),
        "m_Links": {"asset": "Shop/ShopLinks"}})
    return node(name, [rect(pos, size, (0.5, 1)), comp], children, active)


# ---------- the shop ----------

def day_widget(i, x):
    name = "Day%d" % (i + 1)
    comp = {"type": "DailyReward", "m_DotColorImage": ref("Dot", "Image"),
            "m_DotValidatedColor": GREEN, "m_DotClaimableColor": GOLD, "m_DotNextColor": GREY,
            "m_Fill": ref("Bar/Fill", "Image"), "m_Checkmark": ref("Check"), "m_RewardIcon": ref("Icon", "Image"),
            "m_RewardDesc": ref("Amount", "Text"), "m_DotPulse": ref("Dot", "Pulse"), "m_RewardEffect": ref("Glow")}
    return node(name, [rect((x, 20), (136, 220)), comp], [
        node("Glow", [rect((0, 10), (136, 200)), image("#FFD54A40", raycast=False)], active=False),
        label("DayLabel", "第%d天" % (i + 1), (0, 88), (136, 40), 28, "#CFD8DC"),
        node("Icon", [rect((0, 22), (84, 84)), image(WHITE, "Money", raycast=False)]),
        label("Amount", "", (0, -40), (136, 40), 30, GOLD),
        node("Bar", [rect((0, -78), (110, 14)), image("#37474F", raycast=False)], [
            node("Fill", [stretch(), image(GOLD, raycast=False, m_FillMethod="Horizontal", m_FillAmount=0)])]),
        node("Dot", [rect((0, -104), (26, 26)), image(GREY, raycast=False), {"type": "Pulse"}]),
        node("Check", [rect((40, 60), (56, 56)), image(WHITE, "ShopCheck", raycast=False)], active=False),
    ])


def shop_view():
    visible_height = 1920 - 170 - 470
    content = [
        label("SpecialTitle", "特惠礼包", (0, -15), (900, 70), 50, GOLD, anchor=(0.5, 1)),
        rebase(big_pack("StarterPack", (0, -90), "新手礼包", "ShopStarterPack",
                        ["Money", "RVTicket", "Upgrade", "Capacity", "NoAds"], "ShopPack_Single_StarterPack"),
               "Scroll/Content/"),
        label("TicketsTitle", "券", (0, -545), (900, 70), 50, GOLD, anchor=(0.5, 1)),
    ]
    for i, (title, x) in enumerate((("少量券", -320), ("一叠券", 0), ("一箱券", 320))):
        content.append(rebase(small_pack("Ticket%d" % (i + 1), (x, -620), title, "ShopTicketPack", "RVTicket"), "Scroll/Content/"))
    content.append(label("MoneyTitle", "金币", (0, -1045), (900, 70), 50, GOLD, anchor=(0.5, 1)))
    for i, (title, x) in enumerate((("一袋金币", -320), ("一箱金币", 0), ("金币宝库", 320))):
        content.append(rebase(small_pack("Money%d" % (i + 1), (x, -1120), title, "ShopMoneyPack", "Money"), "Scroll/Content/"))
    content_height = 1560
    # Kept out of sight below the lists: the shop manager hides these entries in this edition.
    content.append(rebase(big_pack("NoAdsPack", (0, -1560), "免广告", "ShopNoAds", ["NoAds", "Money"], active=False), "Scroll/Content/"))
    vip = node("VIPEntry", [rect((0, -2010), (960, 200), (0.5, 1)),
                            {"type": "Shop_Subscription", "m_Loading": ref("Scroll/Content/VIPEntry/Loading"),
                             "m_VIPPackButton": ref("Scroll/Content/VIPEntry", "Button"),
                             "m_TrialContainer": ref("Scroll/Content/VIPEntry/Trial")},
                            image("#4A148C"), {"type": "Button"}],
               [node("Icon", [rect((-380, 0), (150, 150)), image(WHITE, "ShopVIP", raycast=False)]),
                label("Title", "VIP 特权", (60, 0), (600, 80), 52, GOLD),
                label("Trial", "免费试用", (360, 0), (200, 60), 30), label("Loading", "...", (0, -60), (200, 50), 40)],
               active=False)
    content.append(vip)

    days = [rebase(day_widget(i, -450 + i * 150), "DailyStrip/Days/") for i in range(7)]
    footer = node("DailyStrip", [rect((0, 0), (1080, 470), (0.5, 0)), image(PANEL)], [
        label("DailyTitle", "每日奖励", (0, 190), (900, 60), 46, GOLD),
        node("Days", [rect((0, 30), (1080, 240))], days),
        # The claim button's look comes from its two sprites, drawn untinted.
        button("ClaimButton", (0, -160), (460, 110), WHITE, children=[
            label("ClaimText", "领取", (0, 0), (400, 90), 50),
            label("TimerText", "00:00:00", (0, 0), (400, 90), 46),
            node("Notif", [rect((215, 40), (40, 40)), image("#E53935", raycast=False)]),
            label("TutoArrow", "↓", (0, 110), (90, 90), 80, GOLD),
        ]),
    ])

    header = node("Header", [rect((0, 0), (1080, 170), (0.5, 1)), image(PANEL)], [
        node("Icon", [rect((-430, 0), (110, 110)), image(WHITE, "ShopCart", raycast=False)]),
        label("Title", "商店", (0, 0), (600, 100), 72, WHITE),
        button("Close", (460, 0), (100, 100), RED, "×", 64),
    ])

    scroll = node("Scroll", [rect((0, -170), (1080, visible_height), (0.5, 1)),
                             image("#0F172401"),
                             {"type": "Scrollbar", "m_Content": ref("Scroll/Content", "RectTransform"),
                              "m_ScrollRange": content_height - visible_height}],
                  [node("Content", [rect((0, visible_height / 2 - content_height / 2), (1080, content_height), (0.5, 0.5))], content)])

    strip = "DailyStrip/"
    claim = strip + "ClaimButton/"
    view = {"type": "ShopView", "m_FadeInDuration": 0.2, "m_FadeOutDuration": 0.2,
            "m_Scrollbar": ref("Scroll", "Scrollbar"),
            "m_SpecialPacksTitle": ref("Scroll/Content/SpecialTitle"),
            "m_StarterPack": ref("Scroll/Content/StarterPack", "ShopPack_Single_StarterPack"),
            "m_NoAdsPack": ref("Scroll/Content/NoAdsPack", "ShopPack_Single"),
            "m_VIPPack": ref("Scroll/Content/VIPEntry", "Shop_Subscription"),
            "m_RVTicketsPacks": [ref("Scroll/Content/Ticket%d" % i, "ShopPack_Single") for i in (1, 2, 3)],
            "m_MoneyPacks": [ref("Scroll/Content/Money%d" % i, "ShopPack_Single") for i in (1, 2, 3)],
            "m_DailyRewards": [ref(strip + "Days/Day%d" % i, "DailyReward") for i in range(1, 8)],
            "m_DailyRewardClaimButton": ref(strip + "ClaimButton", "Button"),
            "m_DailyRewardClaimText": ref(claim + "ClaimText", "Text"),
            "m_DailyRewardTimerText": ref(claim + "TimerText", "Text"),
            "m_DailyRewardNotifGo": ref(claim + "Notif"),
            "m_DailyRewardButtonImage": ref(strip + "ClaimButton", "Image"),
            "m_DailyRewardButtonClaimableSprite": {"asset": "Icons/ShopButtonClaim"},
            "m_DailyRewardButtonTimerSprite": {"asset": "Icons/ShopButtonTimer"},
            "m_TutoArrowDailyRewardButton": ref(claim + "TutoArrow"),
            "m_CloseButton": ref("Header/Close", "Button"),
            "m_Offset": [0.0005, 0.0003], "m_Motif": ref("Motif", "Image"),
            "_startparck": {"asset": "Shop/Packs/StarterPack_2"}}
    children = [node("Background", [stretch(), image(DARK)]),
                node("Motif", [stretch(), image("#FFFFFF08", raycast=False)]),
                scroll, header, footer]
    return screen("ShopView", view, children, 4)


def popup_view():
    starter = rebase(big_pack("StarterPack", (0, -110), "新手礼包", "ShopStarterPack",
                              ["Money", "RVTicket", "Upgrade", "Capacity", "NoAds"], "ShopPack_Single_StarterPack"),
                     "Window/")
    noads = rebase(big_pack("NoAdsPack", (0, -110), "免广告", "ShopNoAds", ["NoAds", "Money"], active=False), "Window/")
    vip = rebase(subscription_pack("VIPPack", (0, -110), False), "Window/")
    trial = rebase(subscription_pack("FreeTrialVIPPack", (0, -110), False), "Window/")
    hc_children = [rebase(small_pack("HC%d" % (i + 1), (-320 + i * 320, -20), t, "ShopTicketPack", "RVTicket"), "Window/HCPopup/")
                   for i, t in enumerate(("少量券", "一叠券", "一箱券"))]
    hc = node("HCPopup", [rect((0, -60), (1000, 440))], hc_children, active=False)
    window = node("Window", [rect((0, 60), (1000, 580)), image(PANEL)], [
        label("Heading", "限时礼包", (0, 225), (800, 80), 60, GOLD),
        starter, noads, vip, trial, hc,
        button("Close", (440, 225), (90, 90), RED, "×", 60),
    ])
    view = {"type": "IAPPopUpView", "m_FadeInDuration": 0.2, "m_FadeOutDuration": 0.2,
            "m_NoAdPack": ref("Window/NoAdsPack", "ShopPack_Single"),
            "m_StarterPack": ref("Window/StarterPack", "ShopPack_Single_StarterPack"),
            "m_VIPPack": ref("Window/VIPPack", "ShopPack_Subscription"),
            "m_FreeTrialVIPPack": ref("Window/FreeTrialVIPPack", "ShopPack_Subscription"),
            "m_HCPopup": ref("Window/HCPopup"),
            "m_HCPacks": [ref("Window/HCPopup/HC%d" % i, "ShopPack_Single") for i in (1, 2, 3)],
            "m_CloseButton": ref("Window/Close", "Button")}
    return screen("IAPPopUpView", view, [node("Background", [stretch(), image("#000000A0")]), window], 5)


def rate_view():
    window = node("Window", [rect((0, 0), (900, 640)), image(PANEL)], [
        label("Title", "喜欢这个游戏吗？", (0, 220), (800, 90), 58, GOLD),
        label("Stars", "★★★★★", (0, 90), (800, 110), 90, GOLD),
        label("Body", "给我们评个分吧，这对我们很重要！", (0, -30), (800, 80), 38, WHITE, wrap=True),
        button("Send", (170, -200), (320, 110), GREEN, "去评价", 46),
        button("NotNow", (-170, -200), (320, 110), GREY, "稍后", 46),
    ])
    view = {"type": "RatePopUpView", "m_SendButton": ref("Window/Send", "Button"),
            "m_NotNowButton": ref("Window/NotNow", "Button")}
    return screen("RatePopUpView", view, [node("Background", [stretch(), image("#000000A0")]), window], 6)


def survey_view():
    window = node("Window", [rect((0, 0), (900, 600)), image(PANEL)], [
        label("Title", "问卷调查", (0, 200), (800, 90), 58, GOLD),
        label("Body", "花一分钟告诉我们你的想法", (0, 60), (800, 80), 40, WHITE, wrap=True),
        button("Survey", (0, -110), (420, 110), GREEN, "参与问卷", 46),
        button("Close", (400, 250), (90, 90), RED, "×", 60),
    ])
    view = {"type": "SurveyPopup", "m_SurveyButton": ref("Window/Survey", "Button"),
            "m_CloseButton": ref("Window/Close", "Button"), "m_Links": {"asset": "Shop/ShopLinks"}}
    return screen("SurveyPopup", view, [node("Background", [stretch(), image("#000000A0")]), window], 6)


def write(path, data):
    full = os.path.join(ASSETS, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    assetjson.write(full, data)
    print("wrote", os.path.relpath(full))


def main():
    write("Templates/UI/Screens/ShopView.json", shop_view())
    write("Templates/UI/Screens/IAPPopUpView.json", popup_view())
    write("Templates/UI/Screens/RatePopUpView.json", rate_view())
    write("Templates/UI/Screens/SurveyPopup.json", survey_view())


if __name__ == "__main__":
    main()
