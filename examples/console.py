#!/usr/bin/env python3
"""Drives a mekan in a square with its lights, then waits for a quib to be shaken."""
import socket
import sys

port = int(sys.argv[1]) if len(sys.argv) > 1 else 7000
link = socket.create_connection(("127.0.0.1", port))
lines = link.makefile("rw", encoding="utf-8", newline="\n")


def ask(command):
    """Sends one command and returns its answer (events that come first are skipped)."""
    lines.write(command + "\n")
    lines.flush()
    answer = lines.readline().strip()
    while answer.startswith("event "):
        answer = lines.readline().strip()
    if not answer.startswith("ok"):
        sys.exit(command + ": " + answer)
    return answer


print(ask("connect"))
print(ask("list"))
for colour in ["255 0 0", "0 255 0", "0 0 255", "255 255 0"]:
    ask("light 2 " + colour)  # the centre light, and the colour light
    ask("drive 160 160 1")  # both wheels forward for a second
    ask("wait 1.2")
    ask("drive 120 -120 0.45")  # a quarter turn on the spot
    ask("wait 0.7")
ask("lights off")
ask("watch")
print("Shake the quib!", flush=True)
for line in lines:
    words = line.split()
    if words[:3] == ["event", "gesture", "quib"] and words[-1] == "shake":
        print("Shaken:", line.strip())
        break
