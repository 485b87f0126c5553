#!/usr/bin/env python3
"""Drops a file on an X window by the XDND protocol, as a file manager would, so a dropped picture can be
played under Xvfb, where no file manager runs. Needs only libX11.

    DISPLAY=:57 tools/xdnd-drop.py $(xdotool search --name "Tidy Pixels") /full/path/picture.png
"""
import ctypes, ctypes.util, sys, time
from ctypes import c_int, c_long, c_ulong, c_char_p, c_void_p, c_uint, POINTER, Structure, Union, byref

x = ctypes.cdll.LoadLibrary(ctypes.util.find_library("X11"))
Window = Atom = Time = c_ulong

class XClientMessageEvent(Structure):
    _fields_ = [("type", c_int), ("serial", c_ulong), ("send_event", c_int), ("display", c_void_p),
                ("window", Window), ("message_type", Atom), ("format", c_int), ("l", c_long * 5)]

class XSelectionRequestEvent(Structure):
    _fields_ = [("type", c_int), ("serial", c_ulong), ("send_event", c_int), ("display", c_void_p),
                ("owner", Window), ("requestor", Window), ("selection", Atom), ("target", Atom),
                ("property", Atom), ("time", Time)]

class XSelectionEvent(Structure):
    _fields_ = [("type", c_int), ("serial", c_ulong), ("send_event", c_int), ("display", c_void_p),
                ("requestor", Window), ("selection", Atom), ("target", Atom), ("property", Atom), ("time", Time)]

class XEvent(Union):
    _fields_ = [("type", c_int), ("xclient", XClientMessageEvent), ("xselectionrequest", XSelectionRequestEvent),
                ("xselection", XSelectionEvent), ("pad", c_long * 24)]

x.XOpenDisplay.restype = c_void_p
x.XOpenDisplay.argtypes = [c_char_p]
x.XInternAtom.restype = Atom
x.XInternAtom.argtypes = [c_void_p, c_char_p, c_int]
x.XDefaultRootWindow.restype = Window
x.XDefaultRootWindow.argtypes = [c_void_p]
x.XCreateSimpleWindow.restype = Window
x.XCreateSimpleWindow.argtypes = [c_void_p, Window, c_int, c_int, c_uint, c_uint, c_uint, c_ulong, c_ulong]
x.XSetSelectionOwner.argtypes = [c_void_p, Atom, Window, Time]
x.XSendEvent.argtypes = [c_void_p, Window, c_int, c_long, POINTER(XEvent)]
x.XFlush.argtypes = [c_void_p]
x.XPending.argtypes = [c_void_p]
x.XNextEvent.argtypes = [c_void_p, POINTER(XEvent)]
x.XChangeProperty.argtypes = [c_void_p, Window, Atom, Atom, c_int, c_int, c_char_p, c_int]
x.XTranslateCoordinates.argtypes = [c_void_p, Window, Window, c_int, c_int, POINTER(c_int), POINTER(c_int), POINTER(Window)]

target = int(sys.argv[1], 0)
path = sys.argv[2]
d = x.XOpenDisplay(None)
A = lambda n: x.XInternAtom(d, n.encode(), 0)
root = x.XDefaultRootWindow(d)
src = x.XCreateSimpleWindow(d, root, 0, 0, 1, 1, 0, 0, 0)
x.XSetSelectionOwner(d, A("XdndSelection"), src, 0)
uri_list = A("text/uri-list")

def send(kind, *l):
    e = XEvent()
    e.xclient.type = 33  # ClientMessage
    e.xclient.window = target
    e.xclient.message_type = A(kind)
    e.xclient.format = 32
    e.xclient.l[0] = src
    for i, v in enumerate(l):
        e.xclient.l[i + 1] = v
    x.XSendEvent(d, target, 0, 0, byref(e))
    x.XFlush(d)

rx, ry, child = c_int(), c_int(), Window()
x.XTranslateCoordinates(d, target, root, 100, 100, byref(rx), byref(ry), byref(child))
send("XdndEnter", 5 << 24, uri_list, 0, 0)
send("XdndPosition", 0, (rx.value << 16) | ry.value, 0, A("XdndActionCopy"))
end = time.time() + 5
dropped = done = False
while time.time() < end and not done:
    while x.XPending(d):
        e = XEvent()
        x.XNextEvent(d, byref(e))
        if e.type == 33:
            kind = e.xclient.message_type
            if kind == A("XdndStatus") and not dropped:
                send("XdndDrop", 0, 0)
                dropped = True
            elif kind == A("XdndFinished"):
                done = True
        elif e.type == 30:  # SelectionRequest
            r = e.xselectionrequest
            data = ("file://" + path + "\r\n").encode()
            x.XChangeProperty(d, r.requestor, r.property, r.target, 8, 0, data, len(data))
            n = XEvent()
            n.xselection.type = 31  # SelectionNotify
            n.xselection.requestor = r.requestor
            n.xselection.selection = r.selection
            n.xselection.target = r.target
            n.xselection.property = r.property
            n.xselection.time = r.time
            x.XSendEvent(d, r.requestor, 0, 0, byref(n))
            x.XFlush(d)
    time.sleep(0.01)
print("dropped" if dropped else "no status from the window", "finished" if done else "")
sys.exit(0 if done else 1)
