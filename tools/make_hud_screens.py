#!/usr/bin/env python3
"""Writes the HUD's screens and the level maps: assets/Templates/UI/Screens/ProgressionView, TutorialJoystickView,
MapView, and the HUD's line templates (HudCurrencyLine, BonusLine). The level maps are drawn from the level files
(one picture per level, one zone per island with a bubble) and each level gets its MiniMap object when it has none.

Usage: python3 tools/make_hud_screens.py     (run from anywhere; writes through tools/assetjson.py)
"""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
import assetjson  # noqa: E402

ROOT = os.path.normpath(os.path.join(HERE, os.pardir, "assets")) + os.sep


def save(relative, value):
    assetjson.write(ROOT + relative, value)


def rt(anchor, pos, size, pivot=None):
    d={"type":"RectTransform","m_AnchorMin":anchor,"m_AnchorMax":anchor,"m_AnchoredPosition":pos,"m_SizeDelta":size}
    if pivot: d["m_Pivot"]=pivot
    return d
def stretch(): return {"type":"RectTransform","m_AnchorMin":[0,0],"m_AnchorMax":[1,1],"m_SizeDelta":[0,0]}
def img(sprite=None,color=None,ray=True,preserve=False):
    d={"type":"Image"}
    if sprite: d["m_Sprite"]={"asset":"Icons/"+sprite}
    if color: d["m_Color"]=color
    if not ray: d["m_RaycastTarget"]=False
    if preserve: d["m_PreserveAspect"]=True
    return d
def text(t,size,color="#FFFFFF",align=None):
    d={"type":"Text","m_Text":t,"m_FontSize":size,"m_Color":color,"m_Wrap":False,"m_RaycastTarget":False,
       "m_OutlineColor":"#0B1430E6","m_OutlineWidth":3}
    if align: d["m_Alignment"]=align
    return d
def node(name, comps, children=None, active=True):
    d={"name":name,"layer":"UI"}
    if not active: d["active"]=False
    d["components"]=comps
    if children: d["children"]=children
    return d
def button(name, anchor, pos, sprite, size=150, children=None, active=True):
    return node(name,[rt(anchor,pos,[size,size]),img(sprite),{"type":"Button"}],children,active)
def arrow(name, anchor, pos, rot):
    return node(name,[rt(anchor,pos,[110,110]),img("Arrow",ray=False,preserve=True)],active=False)
def ref(path,comp=None):
    d={"ref":path}
    if comp: d["component"]=comp
    return d


def _main():
    TL=[0,1]; TR=[1,1]; BL=[0,0]; BR=[1,0]; L=[0,0.5]; R=[1,0.5]; T=[0.5,1]
    children=[
      node("Joystick",[stretch(),{"type":"CustomPackages.VisualJoystick","m_Amplitude":110,"m_DeadZone":15,
            "m_ContainerTr":ref("Joystick/Base"),"m_DotTr":ref("Joystick/Base/Knob")}],
           [node("Base",[{"type":"RectTransform","m_AnchoredPosition":[0,-560],"m_SizeDelta":[300,300]},img("JoystickBase",ray=False)],
                 [node("Knob",[{"type":"RectTransform","m_SizeDelta":[150,150]},img("JoystickKnob",ray=False)])])]),
      node("MoneyBacking",[rt(TL,[165,-80],[270,84]),img("Panel","#0B1430",ray=False)]),
      {"template":"Templates/Currencies/CurrencyLine","name":"MoneyLine","overrides":{
         ".":{"RectTransform":{"m_AnchorMin":TL,"m_AnchorMax":TL,"m_AnchoredPosition":[150,-80]}},
         "Icon":{"Image":{"m_Sprite":{"asset":"Icons/Money"}}},
         "Count":{"Text":{"m_OutlineColor":"#0B1430E6","m_OutlineWidth":3}}}},
      button("RVTicketShopButton",TL,[350,-80],"TicketShopButton",size=90),
      # below the mission panel: the currency lines down the left, the timed bonuses down the right
      node("CurrencyLines",[rt(TL,[150,-475],[220,70])]),
      node("BonusContainer",[rt(TR,[-5,-530],[160,90])]),
      node("WorkerCount",[rt(T,[0,-80],[230,84])],[
         node("Backing",[stretch(),img("Panel","#0B1430",ray=False)]),
         node("Icon",[rt([0,0.5],[45,0],[72,72]),img("Worker",ray=False,preserve=True)]),
         node("Text",[rt([0,0.5],[140,0],[140,70]),text("0/0",46,"#FFFFFF","Left")])]),
      node("OldBag",[rt(TR,[-290,-80],[250,84])],[
         node("Backing",[stretch(),img("Panel","#0B1430",ray=False)]),
         node("Icon",[rt([0,0.5],[42,0],[64,64]),img("BagButton",ray=False,preserve=True)]),
         node("BagCounter",[rt([0,0.5],[160,0],[180,70]),text("0/0",44,"#FFFFFF","Left")])],active=False),
      node("Buttons",[stretch()],[
         button("MiniMapButton",BL,[100,600],"MapButton",children=[arrow("TutoMinimap",[0.5,0.5],[0,140],0)],active=False),
         button("ZoomButton",BL,[100,420],"ZoomMinus",children=[arrow("TutoZoom",[0.5,0.5],[0,140],0)]),
         button("ShopButton",R,[-100,-60],"ShopButton",children=[
            node("FreeItemAvailable",[rt([0.5,0.5],[50,50],[56,56]),img("Badge",ray=False)],active=False),
            arrow("TutoShop",[0.5,0.5],[0,140],0)]),
         node("StarterPackContainer",[rt(R,[-100,-230],[150,150])],[
            button("StarterPackButton",[0.5,0.5],[0,0],"StarterPack")]),
         node("NoAdsButton",[rt(R,[-270,-40],[150,150]),img("NoAds"),{"type":"Button"}],active=False),
         node("VIPPackContainer",[rt(R,[-270,-210],[150,150])],[button("VIPPackButton",[0.5,0.5],[0,0],"VIP")],active=False),
         node("NewBag",[rt(BR,[-110,420],[170,170])],[
            button("BagButton",[0.5,0.5],[0,0],"BagButton",size=170,children=[
               node("BagFullAlert",[rt([0.5,0.5],[55,55],[60,60]),img("Badge",ray=False)],active=False),
               arrow("RightTutoSell",[0.5,0.5],[0,150],0)])],active=False),
         arrow("LeftTutoSell",TR,[-290,-190],0),
      ]),
    ]
    view={"type":"ProgressionView","m_LayerIndex":0,"m_IsIgnoredForMovements":False,
      "m_Group":ref(".","CanvasGroup"),"m_Canvas":ref(".","Canvas"),"m_Raycaster":ref(".","GraphicRaycaster"),
      "m_Joystick":ref("Joystick","CustomPackages.VisualJoystick"),
      "m_TutoShop":ref("Buttons/ShopButton/TutoShop"),"m_TutoMinimap":ref("Buttons/MiniMapButton/TutoMinimap"),
      "m_TutoZoom":ref("Buttons/ZoomButton/TutoZoom"),"m_LeftTutoSell":ref("Buttons/LeftTutoSell"),
      "m_RightTutoSell":ref("Buttons/NewBag/BagButton/RightTutoSell"),
      "m_BagCounterTr":ref("OldBag/BagCounter","RectTransform"),"m_BagCounter":ref("OldBag/BagCounter","Text"),
      "m_OldBagGo":ref("OldBag"),"m_NewBagGo":ref("Buttons/NewBag"),"m_BagFullAlertGo":ref("Buttons/NewBag/BagButton/BagFullAlert"),
      "m_NormalCurrencyYOffset":-475,"m_BagCounterCurrencyYOffset":-475,
      "m_MoneyLine":ref("MoneyLine","CurrencyLine"),
      "m_CurrencyLinePrefab":{"asset":"Templates/UI/HudCurrencyLine"},
      "m_CurrencyContainer":ref("CurrencyLines","RectTransform"),"m_CurrencyLineHeight":90,
      "m_BonusLinePrefab":{"asset":"Templates/UI/BonusLine"},"m_BonusContainer":ref("BonusContainer","RectTransform"),
      "m_WorkerCountContainer":ref("WorkerCount"),"m_WorkerCountTextTr":ref("WorkerCount/Text","RectTransform"),
      "m_WorkerCountText":ref("WorkerCount/Text","Text"),
      "m_ButtonContainer":ref("Buttons"),"m_MiniMapButton":ref("Buttons/MiniMapButton"),"m_ZoomButton":ref("Buttons/ZoomButton"),
      "m_ZoomButtonImage":ref("Buttons/ZoomButton","Image"),"m_ZoomPlusIcon":{"asset":"Icons/ZoomPlus"},"m_ZoomMinusIcon":{"asset":"Icons/ZoomMinus"},
      "m_FreeItemAvailable":ref("Buttons/ShopButton/FreeItemAvailable"),"m_ShopButton":ref("Buttons/ShopButton"),
      "m_RVTicketShopButton":ref("RVTicketShopButton"),"m_NoAdsPackImg":ref("Buttons/NoAdsButton","Image"),
      "m_NoAdsButton":ref("Buttons/NoAdsButton"),"m_StarterPackContainer":ref("Buttons/StarterPackContainer"),
      "m_StarterPackButton":ref("Buttons/StarterPackContainer/StarterPackButton"),
      "m_StarterPackImg":ref("Buttons/StarterPackContainer/StarterPackButton","Image"),
      "m_VIPPackContainer":ref("Buttons/VIPPackContainer"),"m_VIPPackButton":ref("Buttons/VIPPackContainer/VIPPackButton"),
      "m_BagButton":ref("Buttons/NewBag/BagButton"),
      "m_BaseColor":"#FFFFFF","m_AlertColor":"#FF5A5F","m_AlertDuration":0.5,"m_AlertScaleFactor":1.35,
      "m_AlertCurve":{"keys":[[0,0,0,4],[0.5,1,0,0],[1,0,-4,0]]}}
    tpl={"name":"ProgressionView","layer":"UI","components":[stretch(),
      {"type":"Canvas","m_ReferenceResolution":[1080,1920],"m_Match":0.5,"m_ScaleMode":"Expand"},{"type":"CanvasGroup"},{"type":"GraphicRaycaster"},view],
      "children":children}
    save('Templates/UI/Screens/ProgressionView.json', tpl)

    # the HUD's currency line: the shared line on a backing panel
    line=assetjson.load(ROOT+'Templates/Currencies/CurrencyLine.json')
    line["name"]="HudCurrencyLine"
    line["children"].insert(0,node("Backing",[{"type":"RectTransform","m_AnchorMin":[0,0],"m_AnchorMax":[1,1],"m_AnchoredPosition":[15,0],"m_SizeDelta":[50,14]},img("Panel","#0B1430",ray=False)]))
    for ch in line["children"]:
        for c in ch["components"]:
            if c["type"]=="Text": c["m_OutlineColor"]="#0B1430E6"; c["m_OutlineWidth"]=3
    save('Templates/UI/HudCurrencyLine.json', line)

    bonus={"name":"BonusLine","layer":"UI","components":[rt(TL,[0,0],[140,84],pivot=[0,1]),
       {"type":"BonusLine","m_IconTr":ref("Icon","RectTransform"),"m_Icon":ref("Icon","Image"),"m_Fill":ref("Fill","Image")}],
     "children":[node("Backing",[stretch(),img("Panel","#0B1430",ray=False)]),
       node("Fill",[{"type":"RectTransform","m_AnchorMin":[0,0],"m_AnchorMax":[1,0],"m_AnchoredPosition":[0,8],"m_SizeDelta":[-20,10],"m_Pivot":[0.5,0]},
          {"type":"Image","m_Sprite":{"asset":"Icons/Panel"},"m_Color":"#7CFF9A","m_FillMethod":"Horizontal","m_FillAmount":0,"m_RaycastTarget":False}]),
       node("Icon",[rt([0.5,0.5],[0,6],[64,64]),img("Gem",ray=False,preserve=True)])]}
    save('Templates/UI/BonusLine.json', bonus)

    # ---------- the oxygen bar (a screen nothing feeds yet) ----------
    oxygen={"name":"OxygenView","layer":"UI","components":[stretch(),
      {"type":"Canvas","m_ReferenceResolution":[1080,1920],"m_Match":0.5},{"type":"CanvasGroup"},{"type":"GraphicRaycaster"},
      {"type":"OxygenView","m_LayerIndex":0,"m_IsIgnoredForMovements":True,
       "m_Group":ref(".","CanvasGroup"),"m_Canvas":ref(".","Canvas"),"m_Raycaster":ref(".","GraphicRaycaster"),
       "m_ContainerTr":ref("Container"),"m_FillImage":ref("Container/Fill","Image"),"m_BarImage":ref("Container/Bar","Image"),
       "m_BgImage":ref("Container/Bg","Image"),"m_PulseDuration":0.6,"m_PulseFactor":1.15,"m_PulseThreshold":0.25,
       "m_PulseCurve":{"keys":[[0,0,0,4],[0.5,1,0,0],[1,0,-4,0]]},"m_NormalColor":"#FFFFFF","m_PulseColor":"#FF5A5F"}],
     "children":[node("Container",[rt(T,[0,-190],[420,44])],[
        node("Bg",[stretch(),img("Panel","#0B1430B3",ray=False)]),
        node("Fill",[{"type":"RectTransform","m_AnchorMin":[0,0],"m_AnchorMax":[1,1],"m_SizeDelta":[-16,-14]},
           {"type":"Image","m_Sprite":{"asset":"Icons/Panel"},"m_Color":"#6EC8FF","m_FillMethod":"Horizontal","m_FillAmount":1,"m_RaycastTarget":False}]),
        node("Bar",[stretch(),img("Panel","#FFFFFF40",ray=False)])])]}
    save('Templates/UI/Screens/OxygenView.json', oxygen)

    # ---------- the joystick tutorial ----------
    tuto={"name":"TutorialJoystickView","layer":"UI","components":[stretch(),
      {"type":"Canvas","m_ReferenceResolution":[1080,1920],"m_Match":0.5,"m_ScaleMode":"Expand"},{"type":"CanvasGroup"},{"type":"GraphicRaycaster"},
      {"type":"TutorialJoystickView","m_LayerIndex":0,"m_IsIgnoredForMovements":True,
       "m_Group":ref(".","CanvasGroup"),"m_Canvas":ref(".","Canvas"),"m_Raycaster":ref(".","GraphicRaycaster"),
       "m_Hand":ref("Area/Hand","RectTransform"),"m_MoveDuration":2.4,"m_CenterExtent":110,"m_Radius":110,"m_DisplayDuration":5}],
     "children":[node("Area",[{"type":"RectTransform","m_AnchoredPosition":[0,-560],"m_SizeDelta":[500,260]}],[
         node("Hand",[rt([0.5,0.5],[0,0],[150,150]),img("Hand",ray=False,preserve=True)])])]}
    save('Templates/UI/Screens/TutorialJoystickView.json', tuto)


SIZE=80      # world units to half the picture
PIC=900
S=PIC/2/SIZE

def level_zones(lv):
    d=assetjson.load(ROOT+f'Templates/Levels/{lv}.json')
    zones=[]
    for g in d['children']:
        island=None; bubble=None
        for c in g.get('children',[]):
            t=c.get('template','')
            if t.endswith('/Island'):
                p=c.get('position',[0,0,0]); r=c.get('overrides',{}).get('.',{}).get('NavSurface',{}).get('m_Radius',10)
                island=(p[0],p[2],r)
            if 'BubbleSpots/' in t and 'BubbleSpot' in t:
                bubble=g['name']+'/'+c['name']
        if island and bubble: zones.append((island,bubble))
    return d, zones

def place_minimap(lv, zones):
    """Puts the level's MiniMap (its zones naming the islands' bubbles) before the goals, once."""
    path = 'Templates/Levels/%s.json' % lv
    d = assetjson.load(ROOT + path)
    if any(c.get('name') == 'MiniMap' for c in d['children']): return
    kids = [{"name": "Zone_%d" % (i + 1), "components": [{"type": "MiniMap_Zone",
             "m_AssociatedBubble": [{"ref": b, "component": "BubbleSpot"}], "m_AssociatedZone": i + 1}]}
            for i, (_, b) in enumerate(zones)]
    minimap = {"name": "MiniMap", "components": [{"type": "MiniMap", "m_Size": SIZE, "m_Offset": [0, 0],
               "m_MiniMapZones": [{"ref": "MiniMap/Zone_%d" % (i + 1), "component": "MiniMap_Zone"} for i in range(len(zones))]}],
               "children": kids}
    goals = [i for i, c in enumerate(d['children']) if c.get('name') == 'Goals']
    d['children'].insert(goals[0] if goals else len(d['children']), minimap)
    save(path, d)

def picture(idx, zones, title):
    kids=[node("Space",[stretch(),img("Disc","#14203A",ray=False)])]
    for i,((x,z,r),_) in enumerate(zones):
        kids.append(node("Island%d"%(i+1),[rt([0.5,0.5],[x*S,z*S],[2*r*S,2*r*S]),img("Disc","#4A5568",ray=False)]))
    for i,((x,z,r),_) in enumerate(zones):
        kids.append(node("Zone%d"%(i+1),[rt([0.5,0.5],[x*S,z*S],[2*r*S,2*r*S]),img("Disc","#6EE7A0",ray=False)],active=False))
    kids+=[node("Title",[rt([0.5,1],[0,40],[800,90]),text(title,60,"#FFFFFF")]),
           node("PlayerSpot",[rt([0.5,0.5],[0,0],[80,80]),img("MapMarker",ray=False,preserve=True)])]
    return node("Map%d"%idx,[rt([0.5,0.5],[0,0],[PIC,PIC])],kids,active=False)

levels=[('Level_1','1.Oxyra'),('Level_2','2.Cindral')]
maps=[]; entries=[]
for i,(lv,title) in enumerate(levels, start=1):
    d,zones=level_zones(lv)
    print(lv, len(zones), [b for _,b in zones])
    place_minimap(lv, zones)
    maps.append(picture(i,zones,title))
    entries.append({"m_World":ref("Maps/Map%d"%i,"RectTransform"),"m_PlayerSpot":ref("Maps/Map%d/PlayerSpot"%i,"RectTransform"),
                    "m_Zones":[ref("Maps/Map%d/Zone%d"%(i,z+1)) for z in range(len(zones))]})
mv={"type":"MapView","m_LayerIndex":4,"m_IsIgnoredForMovements":False,
  "m_Group":ref(".","CanvasGroup"),"m_Canvas":ref(".","Canvas"),"m_Raycaster":ref(".","GraphicRaycaster"),
  "m_CloseButton":ref("Shade","Button"),"m_MapZones":entries}
# Drawn over every other screen of the HUD, the settings button included.
mapview={"name":"MapView","layer":"UI","components":[stretch(),
  {"type":"Canvas","m_ReferenceResolution":[1080,1920],"m_Match":0.5,"m_SortingOrder":10},{"type":"CanvasGroup"},{"type":"GraphicRaycaster"},mv],
 "children":[node("Shade",[stretch(),img(None,"#000000B3"),{"type":"Button"}]),
   node("Maps",[stretch()],maps),
   node("Hint",[rt([0.5,0],[0,160],[900,90]),text("点击返回",50,"#FFFFFF")])]}
save('Templates/UI/Screens/MapView.json', mapview)


if __name__ == '__main__':
    _main()
