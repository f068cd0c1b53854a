#!/usr/bin/env python3
"""The far end of the IP transport's tests, in the standard library only.

Frames are a signed 16-bit little-endian length and the payload. Every frame received is printed
as "frame HEX", a closed link as "closed". Commands come on standard input, one a line.

  framed_peer.py client HOST PORT [BIND]   connect (from BIND), print "connected"
      frame HEX | frames COUNT HEX | raw HEX | text TEXT | random COUNT SEED | storm COUNT | close
  framed_peer.py server HOST PORT          listen (PORT 0: the OS picks), print "listening PORT",
                                           print "accepted" for each peer, one at a time
      send HEX | drop | quit
  framed_peer.py udp HOST PORT BIND HEX    send one datagram from BIND and exit
"""
import random
import socket
import struct
import sys
import threading

lock = threading.Lock()


def out(line):
    with lock:
        sys.stdout.write(line + "\n")
        sys.stdout.flush()


def frame(payload):
    return struct.pack("<h", len(payload)) + payload


def read_frames(sock):
    buf = b""
    while True:
        try:
            data = sock.recv(65536)
        except OSError:
            data = b""
        if not data:
            out("closed")
            return
        buf += data
        while len(buf) >= 2:
            n = struct.unpack("<h", buf[:2])[0]
            if n < 0 or len(buf) < 2 + n:
                break
            out("frame " + buf[2:2 + n].hex())
            buf = buf[2 + n:]


def connect(host, port, bind):
    s = socket.socket(socket.AF_INET, socket.SOCK_STREAM)
    if bind:
        s.bind((bind, 0))
    s.connect((host, port))
    return s


def client(host, port, bind=None):
    s = connect(host, port, bind)
    out("connected")
    threading.Thread(target=read_frames, args=(s,), daemon=True).start()
    for line in sys.stdin:
        cmd, _, arg = line.rstrip("\n").partition(" ")
        if cmd == "frame":
            s.sendall(frame(bytes.fromhex(arg)))
        elif cmd == "frames":
            count, payload = arg.split()
            s.sendall(frame(bytes.fromhex(payload)) * int(count))
        elif cmd == "raw":
            s.sendall(bytes.fromhex(arg))
        elif cmd == "text":
            s.sendall(arg.encode("utf-8"))
        elif cmd == "random":
            count, seed = (int(v) for v in arg.split())
            rnd = random.Random(seed)
            s.sendall(bytes(rnd.getrandbits(8) for _ in range(count)))
        elif cmd == "storm":
            for _ in range(int(arg)):
                connect(host, port, bind).close()
            out("stormed")
        elif cmd == "close":
            s.close()
            return
        out("done " + cmd)


def server(host, port):
    ls = socket.socket(socket.AF_INET, socket.SOCK_STREAM)
    ls.setsockopt(socket.SOL_SOCKET, socket.SO_REUSEADDR, 1)
    ls.bind((host, port))
    ls.listen(4)
    out("listening %d" % ls.getsockname()[1])
    current = []

    def accept():
        while True:
            c, _ = ls.accept()
            current.append(c)
            out("accepted")
            read_frames(c)

    threading.Thread(target=accept, daemon=True).start()
    for line in sys.stdin:
        cmd, _, arg = line.rstrip("\n").partition(" ")
        if cmd == "send":
            current[-1].sendall(frame(bytes.fromhex(arg)))
        elif cmd == "drop":
            current[-1].shutdown(socket.SHUT_RDWR)
            current[-1].close()
        elif cmd == "quit":
            return
        out("done " + cmd)


def udp(host, port, bind, payload):
    s = socket.socket(socket.AF_INET, socket.SOCK_DGRAM)
    s.bind((bind, 0))
    s.sendto(bytes.fromhex(payload), (host, port))
    out("sent")


if __name__ == "__main__":
    mode, host, port, *rest = sys.argv[1:]
    {"client": client, "server": server, "udp": udp}[mode](host, int(port), *rest)
