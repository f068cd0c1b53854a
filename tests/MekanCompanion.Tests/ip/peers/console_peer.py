"""A console user: connects (from a given local address, if any), sends each line of its input as
Latin-1 bytes (so a test can send any byte), prints everything the app answers, and says when the
app closes the link. It keeps the link until it is killed."""
import io
import socket
import sys
import threading

sys.stdout.reconfigure(encoding="utf-8")

host, port = sys.argv[1], int(sys.argv[2])
link = socket.socket(socket.AF_INET, socket.SOCK_STREAM)
if len(sys.argv) > 3:
    link.bind((sys.argv[3], 0))
link.connect((host, port))
print("connected", flush=True)


def read():
    while True:
        try:
            data = link.recv(65536)
        except OSError:
            data = b""  # a reset: the app closed first
        if not data:
            print("closed", flush=True)
            return
        sys.stdout.write(data.decode("utf-8", "replace"))
        sys.stdout.flush()


threading.Thread(target=read, daemon=True).start()
for line in io.TextIOWrapper(sys.stdin.buffer, encoding="utf-8", newline="\n"):
    try:
        link.sendall(line.encode("latin-1"))
    except OSError:
        break
threading.Event().wait()
